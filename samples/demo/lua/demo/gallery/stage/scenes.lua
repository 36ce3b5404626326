-- The 3D stage page's scenes, one button each in this order; the first shows when the page opens.
return {
    require("demo.gallery.stage.character"),
    require("demo.gallery.stage.cameras"),
    require("demo.gallery.stage.walk"),
    require("demo.gallery.stage.rendering"),
    require("demo.gallery.stage.effects"),
    require("demo.gallery.stage.aim"),
    require("demo.gallery.stage.weapon"),
    require("demo.gallery.stage.area"),
    require("demo.gallery.stage.lighting"),
    require("demo.gallery.stage.numbers"),
    require("demo.gallery.stage.entities"),
    require("demo.gallery.stage.model"),
    require("demo.gallery.stage.showcase"),
    require("demo.gallery.stage.mapdrag"),
    require("demo.gallery.stage.reflection"),
    require("demo.gallery.stage.profiles"),
}
