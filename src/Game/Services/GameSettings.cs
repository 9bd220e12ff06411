using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Services;

/// <summary>The game's settings with their fallbacks: the advert unit and the privacy-policy address.</summary>
public static class GameSettings
{
    public const string AdvertUnitKey = "advertUnitId";
    public const string PrivacyPolicyKey = "privacyPolicyUrl";
    public const string DefaultAdvertUnitId = "quadshot-interstitial";
    public const string DefaultPrivacyPolicyUrl = "https://quadshot.example.org/privacy";

    public static string AdvertUnitId(Devices devices)
    {
        if (devices.Settings.TryGetValue(AdvertUnitKey, out var unit) && !string.IsNullOrWhiteSpace(unit))
        {
            return unit.Trim();
        }

        return DefaultAdvertUnitId;
    }

    /// <summary>Only an absolute http or https address is taken from the settings; anything else falls back, with a log line.</summary>
    public static string PrivacyPolicyUrl(Devices devices)
    {
        if (!devices.Settings.TryGetValue(PrivacyPolicyKey, out var address) || string.IsNullOrWhiteSpace(address))
        {
            return DefaultPrivacyPolicyUrl;
        }

        address = address.Trim();
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
        {
            return address;
        }

        devices.Log.Error($"setting {PrivacyPolicyKey} '{address}' is not an http or https address; using {DefaultPrivacyPolicyUrl}");
        return DefaultPrivacyPolicyUrl;
    }
}
