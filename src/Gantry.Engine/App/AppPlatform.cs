namespace Gantry.Engine.App;

/// <summary>The platform the application presents itself as; Android by default, so the framework's Android paths run.</summary>
public enum AppPlatform
{
    Android,
    Windows,
}
