/*
 * Gathers API names as compile-time constants. The compiler copies each value into the code that
 * uses it, so another assembly sees a changed value only once it is rebuilt.
 */
namespace Gantry.Sdk.Ralix;

/// <summary>The channel API names the SDK offers its callers.</summary>
public static class ChannelMethod
{
    public const string TUVO_API_SWITCH_LOGIN = "tuvo_api_switch_login";
    public const string TUVO_API_USER_CENTER = "tuvo_api_open_user_center";
    public const string TUVO_API_SETTING_PASSWORD = "tuvo_api_set_password";
    public const string TUVO_API_REAL_NAME_VERIFY = "tuvo_api_real_name_verfiy";
    public const string TUVO_API_IS_VERIFY = "tuvo_api_is_verify";
    public const string TUVO_API_CHECK_REALNAME_RESULT = "tuvo_api_check_realname_result";
}
