namespace Gantry.Tests.UI;

/// <summary>
/// Lua helpers for the window tests: a window class whose lifecycle functions write what they were
/// called with into the global list <c>calls</c>, and per-instance hooks run from "OnInitEnd".
/// </summary>
public static class WindowScripts
{
    public const string Prelude = """
        calls = {}
        function record(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
          calls[#calls + 1] = table.concat(parts, " ")
        end
        Win = {}
        Win.__index = Win
        function Win.new(name, onInit) return setmetatable({ name = name, onInit = onInit }, Win) end
        function Win:OnCtorEnd(id, controller)
          self.id = id
          self.controller = controller
          record(self.name, "OnCtorEnd", id, controller ~= nil and controller.WindowId)
        end
        function Win:OnInitEnd()
          record(self.name, "OnInitEnd")
          if self.onInit then self.onInit(self) end
        end
        function Win:OnOpenEnd() record(self.name, "OnOpenEnd") end
        function Win:OnCloseEnd() record(self.name, "OnCloseEnd") end
        function Win:OnBeforeDestroy() record(self.name, "OnBeforeDestroy") end
        function Win:OnDestroyStart() record(self.name, "OnDestroyStart") end
        function callList() return table.concat(calls, "; ") end
        """;
}
