using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Gantry.Lua.Generator;

/// <summary>
/// Writes one [UnmanagedCallersOnly] entry point for a group of overloads. The overload is chosen by
/// the number and the Lua types of the arguments, trying the most specific shapes first.
/// </summary>
internal static class OverloadEmitter
{
    private const string M = KnownNames.Marshal;
    private const string C = KnownNames.Callback;

    private const string BodyAttribute =
        "[global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]";

    private const string EntryAttribute =
        "[global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]";

    /// <param name="selfType">The type of argument 1 for instance calls; null for static calls.</param>
    /// <param name="target">The call expression before the argument list ("self.Name", "new global::T").</param>
    public static void Write(CodeWriter code, string function, string display, string? selfType, string target,
        IReadOnlyList<CallableShape> overloads)
    {
        var offset = selfType is null ? 0 : 1;
        var ordered = overloads.Select((shape, order) => (shape, order))
            .OrderBy(x => x.shape.Penalty).ThenBy(x => x.order).Select(x => x.shape).ToList();

        WriteEntry(code, function, display, selfType, body =>
        {
            // Number-only shapes check their count in the same native call that reads them.
            if (!ordered.All(AllNumbers)) body.Line($"var n = {M}.Top(L) - {offset};");
            for (var s = 0; s < ordered.Count; s++)
            {
                var shape = ordered[s];
                var numbers = AllNumbers(shape) ? "numbers" + s : null;
                if (numbers is not null) body.Line($"global::System.Span<double> {numbers} = stackalloc double[{shape.Fixed}];");
                body.Open($"if ({Condition(shape, offset, numbers)})");
                WriteCall(body, shape, target, offset, numbers);
                body.Close();
            }
            var expected = string.Join(" or ", ordered.Select(s => s.Expected));
            body.Line($"return {C}.NoOverload(L, \"{display}\", {offset + 1}, \"{expected}\");");
        });
    }

    /// <summary>
    /// Writes an entry point around the body <paramref name="writeBody"/> writes, with self read for
    /// instance members. The state is looked up only when the body uses it. The body is a method of
    /// its own, outside the entry's try region: the JIT inlines native calls only outside one.
    /// </summary>
    public static void WriteEntry(CodeWriter code, string function, string display, string? selfType, System.Action<CodeWriter> writeBody)
    {
        var body = new CodeWriter();
        if (selfType is not null)
            body.Line($"if (!state.TryGetSelf<{selfType}>(L, \"{display}\", out var self, out var selfError)) return {C}.Fail(L, selfError);");
        writeBody(body);
        code.Line(EntryAttribute)
            .Open($"private static int {function}(nint L)")
            .Open("try")
            .Line($"return {function}Body(L);")
            .Close()
            .Open("catch (global::System.Exception exception)")
            .Line($"return {C}.Fail(L, \"{display}\", exception, {(selfType is null ? 1 : 2)});")
            .Close()
            .Close()
            .Line()
            .Line(BodyAttribute)
            .Open($"private static int {function}Body(nint L)");
        if (body.ToString().Contains("state.")) code.Line($"var state = {KnownNames.State}.FromCallback(L);");
        code.Append(body)
            .Close()
            .Line();
    }

    /// <summary>Every argument is a required number: they are checked and read in one native call.</summary>
    private static bool AllNumbers(CallableShape shape) =>
        shape.ParamsElement is null && shape.Fixed > 0 && shape.Required == shape.Fixed && shape.InputConversions.All(c => c.IsNumber);

    /// <param name="numbers">The buffer the arguments are read into when they are all numbers, else null.</param>
    private static string Condition(CallableShape shape, int offset, string? numbers)
    {
        if (numbers is not null) return $"{M}.ReadNumbers(L, {offset + 1}, {numbers})";
        var parts = new List<string>();
        parts.Add(shape.ParamsElement is null
            ? (shape.Required == shape.Fixed ? $"n == {shape.Fixed}" : $"n >= {shape.Required} && n <= {shape.Fixed}")
            : $"n >= {shape.Required}");
        for (var p = 0; p < shape.Fixed; p++)
        {
            var check = shape.InputConversions[p].Check("L", (offset + p + 1).ToString());
            if (check == "true") continue;
            parts.Add(p < shape.Required ? check : $"(n <= {p} || {check})");
        }
        if (shape.ParamsElement is { } element && element.Check("l", "j") != "true")
            parts.Add($"{M}.AllMatch(L, {offset + shape.Fixed + 1}, n + {offset}, (l, j) => {element.Check("l", "j")})");
        return string.Join(" && ", parts);
    }

    private static void WriteCall(CodeWriter code, CallableShape shape, string target, int offset, string? numbers)
    {
        var arguments = new List<string>();
        if (shape.ReceiverFirst) arguments.Add("self");
        var inputIndex = 0;
        foreach (var (parameter, conversion) in shape.Outputs.Where(o => o.Parameter.RefKind == RefKind.Out))
            code.Line($"{Conversions.DeclaredName(parameter.Type)} a{parameter.Ordinal};");
        foreach (var parameter in shape.MappedParameters)
        {
            if (parameter.RefKind == RefKind.Out)
            {
                arguments.Add($"out a{parameter.Ordinal}");
                continue;
            }
            if (inputIndex == shape.Fixed)
            {
                var element = shape.ParamsElement!;
                code.Line($"var a{parameter.Ordinal} = new {element.TypeName}[n - {shape.Fixed}];")
                    .Line($"for (var k = 0; k < a{parameter.Ordinal}.Length; k++) a{parameter.Ordinal}[k] = {element.Read("L", $"{offset + shape.Fixed + 1} + k")};");
                arguments.Add("a" + parameter.Ordinal);
                inputIndex++;
                continue;
            }
            if (inputIndex >= shape.Required)
            {
                // Missing optional arguments are left to the C# defaults.
                code.Open($"if (n == {inputIndex})");
                Invoke(code, shape, target, arguments);
                code.Close();
            }
            var conversion = shape.InputConversions[inputIndex];
            var index = (offset + inputIndex + 1).ToString();
            var read = numbers is null ? conversion.Read("L", index) : conversion.FromNumber($"{numbers}[{inputIndex}]", index);
            code.Line($"var a{parameter.Ordinal} = {read};");
            arguments.Add((parameter.RefKind == RefKind.Ref ? "ref " : "") + "a" + parameter.Ordinal);
            inputIndex++;
        }
        Invoke(code, shape, target, arguments);
    }

    private static void Invoke(CodeWriter code, CallableShape shape, string target, List<string> arguments)
    {
        var call = $"{target}({string.Join(", ", arguments)})";
        var present = new HashSet<string>(arguments.Select(a => a.Split(' ').Last()));
        var outputs = shape.Outputs.Where(o => present.Contains("a" + o.Parameter.Ordinal)).ToList();
        if (shape.Result is null) code.Line(call + ";");
        else code.Line($"var result{arguments.Count} = {call};").Line(shape.Result.Push("L", "result" + arguments.Count));
        foreach (var (parameter, conversion) in outputs) code.Line(conversion.Push("L", "a" + parameter.Ordinal));
        code.Line($"return {(shape.Result is null ? 0 : 1) + outputs.Count};");
    }
}
