-- The input page: a toggle, a slider, a dropdown, an input field and a scroll rect over 50 rows.
-- Every change is written to the log; the rows' position only when it moves to another tenth.
local InputPage = {}
InputPage.__index = InputPage

local DropdownCode, InputFieldCode, ScrollRectCode, SliderCode, ToggleCode = 3, 5, 8, 10, 11

function InputPage.New()
    return setmetatable({}, InputPage)
end

function InputPage:OnCtorEnd(id, controller)
    self.id = id
    controller:AddToggleOnValueChanged(controller:GetCom(ToggleCode, "Toggle", true), InputPage.OnToggleChanged)
    controller:AddSliderOnValueChanged(controller:GetCom(SliderCode, "Slider", true), InputPage.OnSliderChanged)
    controller:AddDropdownOnValueChanged(controller:GetCom(DropdownCode, "Dropdown", true), InputPage.OnDropdownChanged)
    local field = controller:GetCom(InputFieldCode, "InputField", true)
    controller:AddInputFieldOnValueChanged(field, InputPage.OnTextChanged)
    controller:AddInputFieldOnEndEdit(field, InputPage.OnTextEnded)
    controller:AddScrollRectOnValueChanged(controller:GetCom(ScrollRectCode, "Rows", true), InputPage.OnRowsMoved)
end

function InputPage:OnToggleChanged(toggle, on)
    Debug.Log("Demo: input toggle " .. tostring(on))
end

function InputPage:OnSliderChanged(slider, value)
    Debug.Log("Demo: input slider " .. value)
end

function InputPage:OnDropdownChanged(dropdown, index)
    Debug.Log("Demo: input dropdown " .. index)
end

function InputPage:OnTextChanged(field, text)
    Debug.Log("Demo: input text " .. text)
end

function InputPage:OnTextEnded(field, text)
    Debug.Log("Demo: input text ended " .. text)
end

function InputPage:OnRowsMoved(rows, x, y)
    local tenth = math.floor(y * 10 + 0.5) / 10
    if tenth == self.rowsAt then return end
    self.rowsAt = tenth
    Debug.Log("Demo: input rows at " .. tenth)
end

return InputPage
