using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Gantry.Lua.Generator;

/// <summary>
/// One overload as Lua sees it: the parameters Lua passes (out parameters excluded), how many are
/// required, whether the last is a params array, and the conversions of each.
/// </summary>
internal sealed class CallableShape
{
    private CallableShape(IMethodSymbol method, List<IParameterSymbol> inputs, List<Conversion> conversions,
        Conversion? paramsElement, Conversion? result, List<(IParameterSymbol Parameter, Conversion Conversion)> outputs,
        bool receiverFirst)
    {
        ReceiverFirst = receiverFirst;
        Method = method;
        Inputs = inputs;
        InputConversions = conversions;
        ParamsElement = paramsElement;
        Result = result;
        Outputs = outputs;
        Fixed = paramsElement is null ? inputs.Count : inputs.Count - 1;
        Required = inputs.Take(Fixed).Count(p => !p.IsOptional);
    }

    public IMethodSymbol Method { get; }

    /// <summary>The first C# parameter takes the object the call is made on, not a Lua argument.</summary>
    public bool ReceiverFirst { get; }

    /// <summary>The C# parameters that Lua arguments or out results map to.</summary>
    public IEnumerable<IParameterSymbol> MappedParameters => Method.Parameters.Skip(ReceiverFirst ? 1 : 0);

    public List<IParameterSymbol> Inputs { get; }

    public List<Conversion> InputConversions { get; }

    /// <summary>The element conversion of a trailing params array.</summary>
    public Conversion? ParamsElement { get; }

    public Conversion? Result { get; }

    /// <summary>out and ref parameters, returned after the result in declaration order.</summary>
    public List<(IParameterSymbol Parameter, Conversion Conversion)> Outputs { get; }

    /// <summary>Lua arguments before a params array.</summary>
    public int Fixed { get; }

    public int Required { get; }

    public int Penalty => InputConversions.Sum(c => c.Penalty) + (ParamsElement is null ? 0 : 100) + (Required == Fixed ? 0 : 1);

    public string Expected => "(" + string.Join(", ", Inputs.Select((p, i) =>
        (p.IsParams ? "..." + ParamsElement!.LuaType : InputConversions[i].LuaType) + (p.IsOptional ? "?" : ""))) + ")";

    /// <summary>The shape of a method, or null when a parameter or the result cannot cross.</summary>
    /// <param name="receiverFirst">The first parameter is the object the call is made on (extension methods).</param>
    public static CallableShape? Of(IMethodSymbol method, Conversions conversions, Conversion? resultOverride = null,
        bool receiverFirst = false)
    {
        if (method.IsGenericMethod || method.ReturnsByRef || method.ReturnsByRefReadonly) return null;
        var inputs = new List<IParameterSymbol>();
        var inputConversions = new List<Conversion>();
        var outputs = new List<(IParameterSymbol, Conversion)>();
        Conversion? paramsElement = null;
        foreach (var parameter in method.Parameters.Skip(receiverFirst ? 1 : 0))
        {
            var conversion = conversions.For(parameter.Type);
            if (conversion is null) return null;
            if (parameter.RefKind is RefKind.Out or RefKind.Ref) outputs.Add((parameter, conversion));
            if (parameter.RefKind == RefKind.Out) continue;
            if (parameter.IsParams)
            {
                if (parameter.Type is not IArrayTypeSymbol array) return null;
                paramsElement = conversions.For(array.ElementType);
                if (paramsElement is null) return null;
            }
            inputs.Add(parameter);
            inputConversions.Add(conversion);
        }

        var result = resultOverride;
        if (result is null && !method.ReturnsVoid)
        {
            result = conversions.For(method.ReturnType);
            if (result is null) return null;
        }
        return new CallableShape(method, inputs, inputConversions, paramsElement, result, outputs, receiverFirst);
    }
}
