namespace Gantry.Sdk.Ralix;

/// <summary>The receiver of a channel's own logout, account switch and exit events.</summary>
public interface IChannelExtraCallbackCenter
{
    void logoutChannelCallback(CallbackResult result);

    void switchAccountChannelCallback(LoginResultRet result);

    void onExitChannelCallback(ExitResult result);
}
