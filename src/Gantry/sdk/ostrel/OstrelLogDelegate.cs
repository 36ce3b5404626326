namespace Gantry.Sdk.Ostrel;

/// <summary>A hook that sees every bridge log line that is printed, masked as the log writes it.</summary>
public delegate void OstrelLogDelegate(object msg);
