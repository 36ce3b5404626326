/*
 * Feeds JSON replies to SdkUtil.ToObject and checks the records that come back, then checks the
 * records' ToString forms. xUnit builds a new instance for each test, so each one starts with its
 * own HeadlessHost and an empty reported list. The constructor hooks a Receiver into
 * RalixMgr.instance, and a reply that does not fit reaches that list through it while the caller
 * still gets a record instead of an exception. Tests therefore check both sides: the record's
 * contents and how many failures were reported.
 */
using Gantry.Engine.Hosting;
using Gantry.Formats;
using Gantry.Sdk.Ralix;

namespace Gantry.Tests.Sdk.Ralix;

/// <summary>Native answers read into the older SDK's records, strictly by kind.</summary>
public sealed class ReplyRecordTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// callback is set on RalixMgr.instance.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<Exception> reported = [];

    /// <summary>
    /// The receiver shares the reported list with the test, so a failure shows up there as soon as
    /// ToObject returns.
    /// </summary>
    public ReplyRecordTests() => RalixMgr.instance.exceptionCallback = new Receiver(reported);

    public void Dispose() => host.Dispose();

    private sealed class Receiver(List<Exception> seen) : RaExeptionInterface
    {
        /// <summary>
        /// Keeps the inner exception rather than the RaExeption around it, which lets a test assert
        /// the mapping error's own type.
        /// </summary>
        public void onRaExceptionCallback(RaExeption exception) => seen.Add(exception.exception);
    }

    [Fact]
    public void A_login_reply_fills_exact_keys_nested_records_lists_and_enums_and_skips_unknown_keys()
    {
        // Keys match by exact case: "Token" must not overwrite "token", and "nickname" must not
        // fill the nickName field of userInfo. The entries of connectInfos do have a nickname
        // field, so there the same key is read.
        var login = SdkUtil.ToObject<LoginResultRet>("""
            {"code":0,"message":"ok","token":"t-1","Token":"wrong case","extra":{"deep":[1,2]},
             "userInfo":{"sdkOpenId":"open-7","userType":5,"isGuest":true,"nickname":"not a field",
                         "connectInfos":[{"puid":12,"user_type":6,"nickname":"n"},{"puid":9876543210}]}}
            """);
        Assert.Empty(reported);
        Assert.True(login.IsSuccess);
        Assert.Equal("t-1", login.token);
        var user = login.userInfo!;
        Assert.Equal(("open-7", RaUserType.RaUserTypeGoogle, true, null), (user.sdkOpenId, user.userType, user.isGuest, user.nickName));
        // 9876543210 is beyond an int's 2147483647, so puid must be read as a long. The second
        // entry has no user_type and keeps RaUserTypeNone.
        Assert.Equal([(12L, RaUserType.RaUserTypeFacebook, "n"), (9876543210L, RaUserType.RaUserTypeNone, null)],
            user.connectInfos!.Select(info => (info.puid, info.user_type, info.nickname)));
        Assert.Null(user.channel);
        Assert.Null(login.additionalInfo);
    }

    [Fact]
    public void Whole_numbers_fill_long_and_double_fields_and_nodes_dictionaries_and_text_lists_come_as_given()
    {
        var account = SdkUtil.ToObject<RaOSAccountDataResult>("""{"OSAccountDatas":[{"OSType":1,"serverId":7},{"serverId":8589934592}]}""");
        // The second entry has no OSType, so it shows the field's default, RaOSTypeIOS. Its
        // serverId, 8589934592, is 2 to the power 33 and needs a long.
        Assert.Equal([(RaOSType.RaOSTypeAndroid, 7L), (RaOSType.RaOSTypeIOS, 8589934592L)], account.OSAccountDatas!.Select(data => (data.OSType, data.serverId)));

        var location = SdkUtil.ToObject<RaLocationModel>("""{"latitude":31,"longitude":121.5,"cityGeoNameId":5,"city":"Shanghai"}""");
        // The whole number 31 is accepted for a double, and country, which has no key, stays an
        // empty text rather than null.
        Assert.Equal((31.0, 121.5, 5L, "Shanghai", ""), (location.latitude, location.longitude, location.cityGeoNameId, location.city, location.country));

        var general = SdkUtil.ToObject<ChannelGeneralCallbackResult>("""{"extraData":{"b":[1,{"c":null}],"a":"x"}}""");
        // The node keeps its key order, its nesting and the inner null, so writing it again gives
        // the same text.
        Assert.Equal("""{"b":[1,{"c":null}],"a":"x"}""", general.extraData!.ToJson());

        var zones = SdkUtil.ToObject<ZonesListResult>("""{"zoneList":[{"zoneId":3,"extraKV":{"k":"v"},"servers":[{"serverId":1,"tags":[{"tagName":"new","tagValue":2}]}]}]}""");
        var zone = Assert.Single(zones.zoneList!);
        Assert.Equal(new Dictionary<string, string> { ["k"] = "v" }, zone.extraKV);
        Assert.Equal(("new", 2), (zone.servers![0].tags![0].tagName, zone.servers[0].tags![0].tagValue));

        var permissions = SdkUtil.ToObject<PermissionRequestResult>("""{"permissions":["camera","mic"],"grantResults":[0,-1]}""");
        Assert.Equal(["camera", "mic"], permissions.permissions!);
        Assert.Equal([0, -1], permissions.grantResults!);
        Assert.Empty(reported);
    }

    /// <summary>
    /// Each row holds a label, shown if the success check fails, and a reply that must be refused
    /// whole. 4294967296 is 2 to the power 32: cut down to an int it would become 0, the code that
    /// a successful login carries.
    /// </summary>
    public static TheoryData<string, string> Misfits => new()
    {
        { "a code as text", """{"code":"0"}""" },
        { "a number for a text", """{"message":5}""" },
        { "a number for a flag", """{"needLogout":1}""" },
        { "a text for a flag", """{"needLogout":"true"}""" },
        { "a fraction for an int", """{"code":1.5}""" },
        { "a number beyond an int", """{"code":4294967296}""" },
        { "null for an int", """{"code":null}""" },
        { "null for a flag", """{"needLogout":null}""" },
        { "an object for a text", """{"message":{}}""" },
        { "text that is not JSON", """{"code":0,""" },
        { "an array for the record", """[{"code":0}]""" },
        { "a JSON null reply", "null" },
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void A_reply_of_the_wrong_kind_gives_a_blank_record_with_the_unreadable_code_and_is_reported_once(string why, string json)
    {
        var result = SdkUtil.ToObject<ResetGuestResult>(json);
        Assert.False(result.IsSuccess, why);
        Assert.Equal(CallbackResult.ERROR_CODE_UNREADABLE, result.code);
        Assert.StartsWith("The reply did not read: ", result.message);
        // The flag stays false even for the row that sends "true" as text, so no converted value
        // slips into the blank record.
        Assert.False(result.needLogout);
        Assert.Single(reported);
    }

    [Fact]
    public void Json_null_leaves_texts_lists_records_and_nodes_absent_and_wrong_items_fail_the_list()
    {
        // An explicit null is a fit for reference-typed fields and must not be reported, unlike
        // null for an int or a flag.
        var friends = SdkUtil.ToObject<FriendChainSDKResultRet>("""{"message":null,"jsonObj":null}""");
        var login = SdkUtil.ToObject<LoginResultRet>("""{"userInfo":null,"token":null}""");
        var location = SdkUtil.ToObject<RaLocationModel>("""{"city":null}""");
        var permissions = SdkUtil.ToObject<PermissionRequestResult>("""{"permissions":null}""");
        Assert.Empty(reported);
        Assert.Equal((0, null, null), (friends.code, friends.message, friends.jsonObj));
        Assert.Equal((null, null), (login.userInfo, login.token));
        // A null in the reply replaces the empty default of city, while country, absent from the
        // reply, keeps it.
        Assert.Equal((null, ""), (location.city, location.country));
        Assert.Null(permissions.permissions);

        // The first item, 0, is valid, but the text "1" makes the whole record unreadable instead
        // of giving a shortened list.
        Assert.Equal(CallbackResult.ERROR_CODE_UNREADABLE, SdkUtil.ToObject<PermissionRequestResult>("""{"grantResults":[0,"1"]}""").code);
        var unreadableLocation = SdkUtil.ToObject<RaLocationModel>("""{"latitude":"north"}""");
        // The blank record has its texts back at their empty defaults.
        Assert.Equal((CallbackResult.ERROR_CODE_UNREADABLE, "", ""), (unreadableLocation.code, unreadableLocation.city, unreadableLocation.country));
        Assert.Equal(2, reported.Count);
    }

    [Fact]
    public void A_record_without_a_code_reads_blank_when_the_reply_does_not_fit()
    {
        // This record has no code to carry the failure, so the report is the only sign that sets
        // it apart from an empty reply.
        var login = SdkUtil.ToObject<LoginResultFullRet>("""{"token":7}""");
        Assert.Equal((null, null), (login.token, login.userInfo));
        Assert.IsType<RecordMappingException>(Assert.Single(reported));
    }

    [Fact]
    public void A_reply_that_does_not_read_outside_any_engine_still_gives_the_unreadable_record()
    {
        ResetGuestResult? result = null;
        Thread worker;
        // A new thread normally inherits the ambient context of the one that starts it.
        // Suppressing the flow around Start keeps the test's host from reaching the worker; the
        // using block turns the flow on again on the same thread, as the runtime requires.
        using (ExecutionContext.SuppressFlow())
        {
            worker = new Thread(() => result = SdkUtil.ToObject<ResetGuestResult>("""{"code":"1"}"""));
            worker.Start();
        }

        // The result may be read only once the worker has ended.
        worker.Join();
        Assert.Equal(CallbackResult.ERROR_CODE_UNREADABLE, result!.code);
        // The worker runs without the engine, so the failure does not reach this test's receiver,
        // yet the record still carries the code.
        Assert.Empty(reported);
    }

    [Fact]
    public void Text_forms_print_absent_texts_as_nothing_and_a_missing_node_without_its_part()
    {
        // These texts are compared character for character, so spelling and blanks are part of
        // what is held fixed.
        Assert.Equal("TuvoError[ code = 0, message = , extraErrorCode = 0, extraErrorMessage = , addtionalInfo = ]", new CallbackResult().ToString());
        Assert.Equal("", new CallbackResult(1, "m", 2, "e").additionalInfo);
        Assert.Equal("TuvoError[ code = 1, message = m, extraErrorCode = 2, extraErrorMessage = e, addtionalInfo = i]", new CallbackResult(1, "m", 2, "e", "i").ToString());
        // With extraData null its whole part is left out, whereas a null message still prints as
        // an empty pair of quotes.
        Assert.Equal("{code=0, message=''}", new ChannelGeneralCallbackResult().ToString());
        Assert.Equal("{code=3, message='x', jsonData='{\"a\":1}'}", new FriendChainSDKResultRet { code = 3, message = "x", jsonObj = JsonMapper.ToObject("""{"a":1}""") }.ToString());
        Assert.Equal("{code=0, message='', RealNameAuthLevel='RealNameAuthLevelHigh', age='17', anti_addiction_tips=''}",
            new RealNameAuthRet { authLevel = RealNameAuthLevel.RealNameAuthLevelHigh, age = 17 }.ToString());
        Assert.Equal("{code=0, message='', isPlugged='True'}", new HeadsetPluggedResult { isPlugged = true }.ToString());
        Assert.Equal(
            "{country= , countryCode= , administrativeArea= , city= Paris, administrativeAreaAsci= , cityAsci= , district= , countryAsci= , districtAsci= , latitude= 48.85, longitude= 2, cityGeoNameId= 0, countryGeoNameId= 0, districtGeoNameId= 0, administrativeAreaGeoNameId= 0, isDisputed= False}",
            new RaLocationModel { city = "Paris", latitude = 48.85, longitude = 2 }.ToString());
    }
}
