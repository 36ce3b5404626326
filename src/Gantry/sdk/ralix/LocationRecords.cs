/*
 * Holds a place and the reply that wraps it. The model does not derive from CallbackResult, so it
 * declares its own code and message and implements IUnreadableReply itself.
 */
using System.Globalization;

namespace Gantry.Sdk.Ralix;

/// <summary>A located place; unlike the other records, its texts start empty rather than absent.</summary>
public class RaLocationModel : IUnreadableReply
{
    public string? country = "";
    public string? countryAsci = "";
    public string? countryCode = "";
    public string? administrativeArea = "";
    public string? administrativeAreaAsci = "";
    public string? city = "";
    public string? cityAsci = "";
    public string? district = "";
    public string? districtAsci = "";
    public double latitude;
    public double longitude;
    public long countryGeoNameId;
    public long administrativeAreaGeoNameId;
    public long cityGeoNameId;
    public long districtGeoNameId;
    public bool isDisputed;
    public int code;
    public string? message = "";

    /// <summary>
    /// The invariant culture keeps a point as the decimal mark, so 1.5 never prints as "1,5" on a
    /// device set to another language. Code and message are not part of the text.
    /// </summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{country= {country}, countryCode= {countryCode}, administrativeArea= {administrativeArea}, city= {city}, administrativeAreaAsci= {administrativeAreaAsci}, cityAsci= {cityAsci}, district= {district}, countryAsci= {countryAsci}, districtAsci= {districtAsci}, latitude= {latitude}, longitude= {longitude}, cityGeoNameId= {cityGeoNameId}, countryGeoNameId= {countryGeoNameId}, districtGeoNameId= {districtGeoNameId}, administrativeAreaGeoNameId= {administrativeAreaGeoNameId}, isDisputed= {isDisputed}}}");

    /// <summary>
    /// Implemented explicitly, so it is called through IUnreadableReply. Place fields keep whatever
    /// they held, so check code first.
    /// </summary>
    void IUnreadableReply.MarkUnreadable(string reason)
    {
        code = CallbackResult.ERROR_CODE_UNREADABLE;
        message = reason;
    }
}

/// <summary>A location reply: the model, with its code and message copied up.</summary>
public class LocationResult : CallbackResult
{
    /// <summary>
    /// Null until set. Marking this result unreadable changes its own code and message, not the
    /// model's.
    /// </summary>
    public RaLocationModel? Location;
}
