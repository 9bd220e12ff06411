using QuadShot.Platform;

namespace QuadShot.Game;

/// <summary>Opens the privacy-policy page; an address that is not plain http or https is refused, never handed on.</summary>
internal static class PrivacyPage
{
    public static void Open(World world)
    {
        var address = GameSettings.PrivacyPolicyAddress(world);
        if (!IsWebAddress(address))
        {
            world.Devices.Log.Error($"privacy-policy address '{address}' is not an http or https address; it is not opened");
            return;
        }

        world.Devices.Url.Open(address);
    }

    internal static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
