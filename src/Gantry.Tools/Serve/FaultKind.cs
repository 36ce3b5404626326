namespace Gantry.Tools.Serve;

/// <summary>What a fault does to an answer.</summary>
public enum FaultKind
{
    /// <summary>Answers with the status in the rule's value (404, 500, ...) and no body.</summary>
    Status,

    /// <summary>Sends the first value bytes of the body, then drops the connection.</summary>
    DropAfter,

    /// <summary>Sends the headers, then waits the value in milliseconds (or until the client gives up) before the body.</summary>
    StallAfterHeaders,

    /// <summary>Answers as if the request had no Range header: 200 with the whole file.</summary>
    IgnoreRange,

    /// <summary>Sends a body of the right length with every byte inverted.</summary>
    WrongBytes,

    /// <summary>Sends the body in parts of value bytes, each one only when <see cref="FaultLayer.ReleasePart"/> lets it go.</summary>
    HoldInParts,
}
