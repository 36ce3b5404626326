namespace Gantry.Sdk.Ralix;

/// <summary>The receiver of the user center's events.</summary>
public interface IUserCenter
{
    void logoutCallback(CallbackResult result);

    void realNameCallback(RealNameAuthRet result);

    void bindCallback(BindIndependentResult result);

    void closeCallback(CallbackResult result);
}
