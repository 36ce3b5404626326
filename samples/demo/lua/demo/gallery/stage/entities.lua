-- Entities from the registry: the skinned figure of models/stage/wave.gltf hangs under a hero
-- entity with a head-top logo over its head, and three marker entities of a second group stand
-- along its way; the hero crosses from the left marker to the right one in a timed move. The
-- figure has no head bone of its own, so the scene gives it one ("Bone_Head_Ui") before hanging
-- it, and the entity's head anchor goes over that bone. Both groups are released when the scene
-- hides, the figure with its entity.
local Box = require("demo.gallery.stage.box")
local Figure = "models/stage/wave.gltf"
local Logo = "demo/gallery/headlogo"
local HeroId = 6301
local MarkerIds = { 6302, 6303, 6304 }
local Groups = { heroes = "StageHeroes", markers = "StageMarkers" }
local Way = { from = Vector3.New(-1.2, 0, 0.5), to = Vector3.New(1.2, 0, 0.5) }
local MoveSeconds = 1.5
local HeadBoneHeight = 2.0

local Entities = { name = "Entities", hint = "a hero entity with a head-top logo crosses past the markers of a second group." }

local function Marker(id, position)
    local marker = EntityFactory.CreateEntity(id, "Marker", Groups.markers, "Stage")
    marker.transform.position = position
    Box.Coloured("MarkerBody", marker.transform, Vector3.New(0, 0.15, 0), Vector3.New(0.3, 0.3, 0.3), Color.New(0.3, 0.8, 0.9, 1))
    return marker
end

function Entities:Show(page)
    local centre = page.root.position
    for i, id in ipairs(MarkerIds) do
        Marker(id, centre + Way.from + (Way.to - Way.from) * ((i - 1) / (#MarkerIds - 1)) + Vector3.New(0, 0, -0.6))
    end

    local hero = EntityFactory.CreateEntity(HeroId, "Hero", Groups.heroes, "Stage")
    hero.transform.position = centre + Way.from
    local figure = ObjectLoadCompanion.Load(hero, Figure, true, nil)
    if not figure then
        Debug.Log("Demo: gallery stage has no figure for the hero")
        return
    end
    local bone = GameObject.New("Bone_Head_Ui")
    bone.transform:SetParent(figure.transform, false)
    bone.transform.localPosition = Vector3.New(0, HeadBoneHeight, 0)
    hero:InitModelAfterLoaded(figure)
    self.logo = UIUtils.CreateToplogo(Logo, nil, hero, 0, 0, "")
    hero:TeleportInTime(centre + Way.to, MoveSeconds, function()
        local x, y, z = EntityFactory.GetEntityPosition(HeroId)
        Debug.Log(string.format("Demo: gallery stage entities hero arrived at %.1f, head anchor %.1f", x - centre.x, hero:GetTopRootTransform().localPosition.y))
    end)
end

function Entities:Hide(page)
    if self.logo then UIUtils.DestroyUI(self.logo) end
    self.logo = nil
    EntityFactory.ReleaseEntities(Groups.heroes)
    EntityFactory.ReleaseEntities(Groups.markers)
end

return Entities
