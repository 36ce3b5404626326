using System.Text;
using Gantry.Logging;

namespace Gantry.Sdk.Ostrel;

public static class StringExt
{
    /// <summary>
    /// The text a transport hands over: its UTF-16 form converted to UTF-8 and read back, so an
    /// unpaired surrogate arrives as U+FFFD instead of failing inside the native side's decoder.
    /// </summary>
    public static string UnicodeToUtf8(this string s)
    {
        // Text without surrogates comes back as it went in; only the rest needs the round trip.
        if (s.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0) return s;
        try
        {
            return Encoding.UTF8.GetString(Encoding.Convert(Encoding.Unicode, Encoding.UTF8, Encoding.Unicode.GetBytes(s)));
        }
        catch (Exception e) when (e is ArgumentException or EncoderFallbackException or DecoderFallbackException)
        {
            Debug.LogException(e);
            return s;
        }
    }
}
