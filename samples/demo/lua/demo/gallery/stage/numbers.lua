-- Battle numbers rise over the skinned figure, a damage number every beat and a skill total from one
-- attacker every third; a second after the scene shows, a wall tagged "BattleOcclude" steps in front
-- of the figure's legs. The figure's occlusion test (a ray from its root to the main camera, every
-- quarter second) tells the scene, which then shows the hidden part through the wall as a flat cyan
-- silhouette; when the wall leaves, the silhouette goes after the one-second hold. Hiding the scene
-- releases the entity, which sends its live numbers back to their pools at once.
local Box = require("demo.gallery.stage.box")
local Figure = "models/stage/wave.gltf"
local WallShader = "stage/flat.shader.k"
-- The see-through material names its shader, which must be loaded before the material is.
local SeeThroughShader = "stage/seethrough.shader.k"
local SeeThroughMaterial = "stage/seethrough.mat"
local DamageNumber = "ui/demo/gallery/battlenum.prefab"
local SkillNumber = "ui/demo/gallery/battleskill.prefab"
local ActorId = 8001
local Attacker = 1
local BeatSeconds = 0.8
local WallDelaySeconds = 1
local TestSeconds, HoldSeconds = 0.25, 1
local Head = Vector3.New(0, 2.5, 0)
local WallColour = Color.New(0.35, 0.32, 0.3, 1)
-- The wall stands two metres in front of the figure, over its legs and the lower body.
local WallIn, WallOut = Vector3.New(0, 0.5, -2), Vector3.New(-4, 0.5, -2)
local WallSize = Vector3.New(1.2, 1, 0.1)

local Numbers = { name = "Numbers", hint = "numbers rise over the figure; a wall steps in front and the figure shows through it." }

function Numbers:Show(page)
    self.shaders = self.shaders or { LoaderFactory.LoadShader(WallShader, LoaderMode.Sync), LoaderFactory.LoadShader(SeeThroughShader, LoaderMode.Sync) }
    self.holder = self.holder or GameObject.New("NumbersStage")
    self.holder.transform:SetParent(page.root, false)
    self.holder:SetActive(true)
    self.figure = self.figure or ObjectLoadCompanion.Load(self.holder.transform, Figure, true, nil)
    if not self.figure then
        Debug.Log("Demo: gallery stage has no figure")
        return
    end
    self.wall = self.wall or self:MakeWall()
    self.wall.transform.localPosition = WallOut
    self:WatchOcclusion()
    self.actor = EntityFactory.CreateEntity(ActorId, "NumbersActor", "Stage", "")
    self.actor.transform.position = page.root.position + Head
    self:Play(self.actor:GetTopNumAux())
end

function Numbers:MakeWall()
    local wall = Box.Coloured("NumbersWall", self.holder.transform, Vector3.New(0, 0, 0), WallSize, WallColour, "Demo/Stage/Flat")
    wall.tag = "BattleOcclude"
    wall:AddComponent("BoxCollider")
    return wall
end

-- The test and the display sit on the figure; the callback switches the display.
function Numbers:WatchOcclusion()
    if self.occlude then
        self.occlude.enabled, self.display.enabled = true, true
    else
        self.occlude = self.figure:AddComponent("ActorOcclude")
        self.display = self.figure:AddComponent("OccludeDisplayController")
        self.display.materialPath = SeeThroughMaterial
        local display = self.display
        self.occlude:AddOccludeCallback(function(hidden)
            display:UpdateOccludeMaterial(hidden)
            Debug.Log("Demo: gallery stage numbers hidden " .. tostring(hidden))
        end)
    end
    self.occlude:SetData(TestSeconds, "", HoldSeconds)
end

-- One routine per showing; a later showing's number makes the earlier one stop.
function Numbers:Play(numbers)
    self.showing = (self.showing or 0) + 1
    local showing, scene = self.showing, self
    Routine.Start(function()
        local beat = 0
        while scene.showing == showing do
            beat = beat + 1
            numbers:ShowNum(DamageNumber, 100 + (beat * 37) % 900, beat % 2 == 0, 0, "")
            if beat % 3 == 0 then numbers:ShowNumSkill(SkillNumber, 1000, Attacker, "") end
            if beat * BeatSeconds >= WallDelaySeconds and scene.wall then scene.wall.transform.localPosition = WallIn end
            Routine.WaitSeconds(BeatSeconds)
        end
    end)
end

function Numbers:Hide(page)
    self.showing = (self.showing or 0) + 1
    if self.actor then Object.Destroy(self.actor.gameObject) end
    self.actor = nil
    if self.occlude then self.occlude.enabled, self.display.enabled = false, false end
    if self.holder then self.holder:SetActive(false) end
end

-- The page's stage object is destroyed with the page, and the figure and wall with it.
function Numbers:Release()
    self.showing = (self.showing or 0) + 1
    self.holder, self.figure, self.wall, self.occlude, self.display, self.actor = nil, nil, nil, nil, nil, nil
end

return Numbers
