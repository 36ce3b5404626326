-- The figure of models/stage/armed.gltf (written by tools/stagecharacter.py) raises its forearm
-- while a weapon bone synchronizer holds the root bone of its blade to the "Hand" node, so the
-- blade goes up with the hand. Beside it a star from the atlas models/stage/marks.spriteatlas is
-- shown on a sprite renderer through SpriteRendererHelper. Both are kept while the page lives.
local Armed = "models/stage/armed.gltf"
local Marks = "models/stage/marks.spriteatlas"
local StarAt = Vector3.New(-1.2, 2.6, 0)

local Weapon = { name = "Weapon", hint = "the figure raises its hand and the blade stays in it; a star from an atlas beside it." }

local function Synchronizer(figure)
    local weapon = MountLookup.GetNodeTransform(figure.transform, "Weapon_model").gameObject
    return weapon:GetComponent("WeaponBoneSynchronizer") or weapon:AddComponent("WeaponBoneSynchronizer")
end

function Weapon:ShowStar(page)
    if not self.star then
        self.star = GameObject.New("WeaponStar")
        self.star.transform:SetParent(page.root, false)
        self.star.transform.localPosition = StarAt
        self.star:AddComponent("SpriteRenderer")
        SpriteRendererHelper.Instance:SetSpriteRendererSprite(self.star, Marks, "star", false)
    end
    self.star:SetActive(true)
end

function Weapon:Show(page)
    self:ShowStar(page)
    self.figure = self.figure or ObjectLoadCompanion.Load(page.root, Armed, true, nil)
    if not self.figure then
        Debug.Log("Demo: gallery stage has no armed figure")
        return
    end
    self.figure:SetActive(true)
    Synchronizer(self.figure):StartSynchronization(self.figure.transform:FindRecursively("Hand"))
    AnimationHelper.Instance:PlayAnimation(self.figure, Armed, function(played)
        Debug.Log("Demo: gallery stage armed wave " .. tostring(played))
    end)
end

function Weapon:Hide(page)
    if self.star then self.star:SetActive(false) end
    if not self.figure then return end
    Synchronizer(self.figure):StopSynchronization()
    AnimationHelper.Instance:StopAndRelease(self.figure, false)
    self.figure:SetActive(false)
end

-- The page's stage object is destroyed with the page, and the figure and the star with it.
function Weapon:Release()
    self.figure = nil
    self.star = nil
end

return Weapon
