/*
 * Checks the persistent-data client over real HTTP against the service that the base class starts
 * afresh for each test and puts into the process-wide ServiceUrl. A test prepares stored records,
 * a canned answer or a failure, calls the static client, and then looks at the logged request, the
 * stored state or the exception. Failed uploads and clears return false. Downloads throw instead:
 * InvalidOperationException for a failed request or an unusable answer, KeyNotFoundException for a
 * readable answer that lacks the key.
 */
using Gantry.Download;
using Gantry.Tests.Util;
using Gantry.Engine.Core;
using Gantry.Util;

namespace Gantry.Tests.Download;

public sealed class PersistentDataUtilsTests : PersistentDataTest
{
    [Fact]
    public void A_full_upload_sends_its_flag_and_type_in_the_wire_form_and_downloads_back()
    {
        // This type must not reach the wire: the enum argument decides, so the body below says
        // SubpackageRecord.
        var data = new PersistentDataTypeDataFormat { type = "overwritten" };
        data.keyDict["default"] = new PersistentDataKeyDataFormat { values = ["one"] };
        // A record whose values were never set travels as an empty array and reads back as empty,
        // which differs from the missing key "other" below.
        data.keyDict["empty"] = new PersistentDataKeyDataFormat();

        Assert.True(PersistentDataUtils.UploadPersistentDataFull(PersistentDataType.SubpackageRecord, data));

        var (request, body) = Assert.Single(service.Requests);
        Assert.Equal("POST /robot/prod/tavisol/uploadPersistentData", request);
        // Compares the whole text, so property order and the compact form without spaces are
        // checked along with the content.
        Assert.Equal("""{"flag":1,"data":{"type":"SubpackageRecord","keyDict":{"default":{"values":["one"]},"empty":{"values":[]}}}}""", body);
        Assert.Equal(["one"], PersistentDataUtils.DownloadPersistentDataUrl(PersistentDataType.SubpackageRecord, "default").values);
        Assert.Empty(PersistentDataUtils.DownloadPersistentDataUrl(PersistentDataType.SubpackageRecord, "empty").values);
        var missing = Assert.Throws<KeyNotFoundException>(() => PersistentDataUtils.DownloadPersistentDataUrl(PersistentDataType.SubpackageRecord, "other"));
        Assert.Equal($"DownloadPersistentDataUrl url:{service.BaseUrl}downloadPersistentData?type=SubpackageRecord 出错! 未找到数据!", missing.Message);
    }

    [Fact]
    public void Clearing_escapes_the_key_so_it_cannot_change_the_request()
    {
        // Unescaped, this key would end at the ampersand and add a second type parameter. Sent as
        // a%26type%3DSVC it arrives whole, so only its own record goes while "b" and the SVC
        // record stay.
        service.Store("SubpackageRecord", "a&type=SVC", "kept?");
        service.Store("SubpackageRecord", "b", "stays");
        service.Store("SVC", "x", "also stays");

        Assert.True(PersistentDataUtils.ClearPersistentData(PersistentDataType.SubpackageRecord, "a&type=SVC"));

        Assert.Equal("GET /robot/prod/tavisol/clearPersistentData?type=SubpackageRecord&key=a%26type%3DSVC", service.Requests.Last().Request);
        Assert.Equal((null, "stays", "also stays"), (service.Stored("SubpackageRecord", "a&type=SVC"), service.Stored("SubpackageRecord", "b"), service.Stored("SVC", "x")));
        Assert.True(PersistentDataUtils.ClearAllPersistentData(PersistentDataType.SVC));
        Assert.Equal("GET /robot/prod/tavisol/clearPersistentData?type=SVC", service.Requests.Last().Request);
        Assert.Null(service.Stored("SVC", "x"));
    }

    [Fact]
    public void A_failing_service_is_reported_by_uploads_and_clears_and_raised_by_downloads()
    {
        service.Failing = true;
        using var log = EngineLog.Capture();

        // The order of these calls matters: the log is read by position below, the upload's error
        // at index 0 and the clear's at index 1.
        Assert.False(PersistentDataUtils.UploadPersistentDataIncrement(PersistentDataType.SVC, new PersistentDataTypeDataFormat()));
        Assert.False(PersistentDataUtils.ClearAllPersistentData(PersistentDataType.SVC));
        var failure = Assert.Throws<InvalidOperationException>(() => PersistentDataUtils.DownloadAllPersistentDataUrl(PersistentDataType.SVC));

        Assert.StartsWith($"DownloadPersistentDataUrl url:{service.BaseUrl}downloadPersistentData?type=SVC 出错! msg:", failure.Message);
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.StartsWith($"UploadPersistentData url: {service.BaseUrl}uploadPersistentData 出错:", errors[0]);
        Assert.StartsWith($"清除持久化数据url: {service.BaseUrl}clearPersistentData?type=SVC 出错:", errors[1]);
    }

    [Fact]
    public void Without_a_reachable_service_an_upload_fails_without_raising()
    {
        // Nothing is expected to listen on a port just reported free, so the connection itself
        // fails, unlike the 500 answers of the test above.
        PersistentDataUtils.ServiceUrl = $"http://127.0.0.1:{Gantry.Tests.Patch.LoopbackServer.FreePort()}/robot/prod/tavisol/";

        Assert.False(PersistentDataUtils.UploadAllPersistentDataFull(PersistentDataType.SVC, new PersistentDataTypeDataFormat()));

        // Having no address at all must also end in false rather than an exception.
        PersistentDataUtils.ServiceUrl = null;
        Assert.False(PersistentDataUtils.UploadAllPersistentDataFull(PersistentDataType.SVC, new PersistentDataTypeDataFormat()));
    }

    [Theory]
    [InlineData("""{"type":"SVC","keyDict":null}""")]
    [InlineData("""{"type":"SVC"}""")]
    [InlineData("""{"type":"SVC","keyDict":{"k":null}}""")]
    public void An_answer_without_records_reads_as_a_missing_key(string answer)
    {
        // A null keyDict, an absent one and a null record under the key all count as "no such
        // key", not as a broken answer.
        service.DownloadAnswer = answer;
        Assert.Throws<KeyNotFoundException>(() => PersistentDataUtils.DownloadPersistentDataUrl(PersistentDataType.SVC, "k"));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("""{"keyDict": 5}""")]
    [InlineData("""{"keyDict":{"k":{"values": "text"}}}""")]
    public void An_answer_of_the_wrong_shape_is_raised_as_a_failed_download(string answer)
    {
        // These answers are valid JSON but have the wrong kind of value at the root, at keyDict or
        // at values; the failure must carry the client's own message, not surface as a raw parser
        // exception.
        service.DownloadAnswer = answer;
        var failure = Assert.Throws<InvalidOperationException>(() => PersistentDataUtils.DownloadPersistentDataUrl(PersistentDataType.SVC, "k"));
        Assert.StartsWith("DownloadPersistentDataUrl url:", failure.Message);
    }

    [Fact]
    public void An_answer_longer_than_the_body_cap_is_raised_as_a_failed_download_not_read_whole()
    {
        // A space is one byte in UTF-8, so the body is exactly one byte over the cap.
        service.DownloadAnswer = new string(' ', Gantry.Download.HttpUtils.MaxBodyBytes + 1);

        var failure = Assert.Throws<InvalidOperationException>(() => PersistentDataUtils.DownloadAllPersistentDataUrl(PersistentDataType.SVC));

        // The message tells the size check from a parse error, which a body of blanks could also
        // cause.
        Assert.EndsWith($"msg:the answer is larger than {Gantry.Download.HttpUtils.MaxBodyBytes} bytes", failure.Message);
    }
}
