namespace Gantry.Sdk.Ralix;

/// <summary>The receiver of permission and privacy answers.</summary>
public interface IRequestPermissionCallback
{
    void OnPermissionResult(PermissionRequestResult result);

    void onPrivacyResult(PrivacyResult result);
}
