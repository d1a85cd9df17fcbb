using System.Collections;
using Overtake.Engine;
using System.Numerics;
using Overtake.Engine.Rendering;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The player's country flag: the code of the device's language, a cached picture in the data
/// folder, or a download from the flag host (a setting, none by default).
/// </summary>
public static class PlayerHelper
{
    /// <summary>System language to two-letter country code; languages without a row take Unknown's.</summary>
    public static readonly IReadOnlyDictionary<SystemLanguage, string> COUTRY_CODES = new Dictionary<SystemLanguage, string>
    {
        [SystemLanguage.Afrikaans] = "ZA", [SystemLanguage.Arabic] = "SA", [SystemLanguage.Basque] = "US",
        [SystemLanguage.Belarusian] = "BY", [SystemLanguage.Bulgarian] = "BG", [SystemLanguage.Catalan] = "ES",
        [SystemLanguage.Chinese] = "CN", [SystemLanguage.Czech] = "CZ", [SystemLanguage.Danish] = "DK",
        [SystemLanguage.Dutch] = "BE", [SystemLanguage.English] = "US", [SystemLanguage.Estonian] = "EE",
        [SystemLanguage.Faroese] = "FO", [SystemLanguage.Finnish] = "FI", [SystemLanguage.French] = "FR",
        [SystemLanguage.German] = "DE", [SystemLanguage.Greek] = "GR", [SystemLanguage.Hebrew] = "IL",
        [SystemLanguage.Hungarian] = "HU", [SystemLanguage.Icelandic] = "IS", [SystemLanguage.Indonesian] = "ID",
        [SystemLanguage.Italian] = "IT", [SystemLanguage.Japanese] = "JP", [SystemLanguage.Korean] = "KR",
        [SystemLanguage.Latvian] = "LV", [SystemLanguage.Lithuanian] = "LT", [SystemLanguage.Norwegian] = "NO",
        [SystemLanguage.Polish] = "PL", [SystemLanguage.Portuguese] = "PT", [SystemLanguage.Romanian] = "RO",
        [SystemLanguage.Russian] = "RU", [SystemLanguage.SerboCroatian] = "RS", [SystemLanguage.Slovak] = "SK",
        [SystemLanguage.Slovenian] = "SI", [SystemLanguage.Spanish] = "ES", [SystemLanguage.Swedish] = "SE",
        [SystemLanguage.Thai] = "TH", [SystemLanguage.Turkish] = "TR", [SystemLanguage.Ukrainian] = "UA",
        [SystemLanguage.Vietnamese] = "VN", [SystemLanguage.ChineseSimplified] = "CN", [SystemLanguage.ChineseTraditional] = "CN",
        [SystemLanguage.Unknown] = "US",
    };

    /// <summary>The player's flag, null until loaded or after a failed download.</summary>
    public static Sprite? playerFlag;

    /// <summary>Base address of the flag-image service ("https://host"); none by default, so nothing is fetched.</summary>
    public static string? flagHost;

    /// <summary>How long a flag download may take in all.</summary>
    public static TimeSpan flagTimeout = TimeSpan.FromSeconds(8);

    /// <summary>Largest reply accepted from the flag service.</summary>
    public static int flagMaxBytes = 128 * 1024;

    public static string ToCountryCode(SystemLanguage language) =>
        COUTRY_CODES.TryGetValue(language, out var code) ? code : COUTRY_CODES[SystemLanguage.Unknown];

    /// <summary>Loads the flag of the device's language from <paramref name="flagsFolderPath"/> in the data folder, or downloads it.</summary>
    public static IEnumerator DoLoadPlayerFlag(string flagsFolderPath)
    {
        var host = GameHost.Current;
        if (host is null) yield break;
        string code = FlagDownload.SafeCode(ToCountryCode(host.Device.SystemLanguage));
        string relative = FlagFile(flagsFolderPath, code);
        if (relative.Length == 0) yield break;
        byte[]? cached = null;
        try { cached = host.Storage.ReadAllBytes(relative); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("[PlayerHelper] Cannot read the cached flag: " + e.Message);
        }
        if (cached is not null)
        {
            playerFlag = ToSprite(FlagDownload.Decode(cached, code, out var error));
            if (playerFlag is null)
            {
                // A damaged file would fail every start; drop it so the next start fetches it again.
                Log.Warning("[PlayerHelper] Cached flag " + relative + " is unusable (" + error + "); deleted");
                TryDelete(host.Storage, relative);
            }
            yield return Wait.EndOfFrame;
            yield break;
        }
        yield return DownloadAndSaveFlag(code, flagsFolderPath);
    }

    /// <summary>Downloads the flag of <paramref name="countryCode"/> and keeps it in the flags folder.</summary>
    public static IEnumerator DownloadAndSaveFlag(string countryCode, string flagsFolderPath)
    {
        var host = GameHost.Current;
        if (host is null) yield break;
        if (!FlagDownload.IsValidCode(countryCode))
        {
            Log.Warning("[PlayerHelper] Refused flag code '" + countryCode + "'; using " + FlagDownload.FallbackCode);
            countryCode = FlagDownload.FallbackCode;
        }
        string code = countryCode.ToUpperInvariant();
        var uri = FlagDownload.BuildUri(flagHost, code);
        if (uri is null)
        {
            playerFlag = null;
            if (!string.IsNullOrWhiteSpace(flagHost)) Log.Warning("[PlayerHelper] Flag host '" + flagHost + "' is not an accepted address (https, or http on the loopback address)");
            else Log.Info("[PlayerHelper] No flag host is set; the player has no flag");
            yield break;
        }
        var download = FlagDownload.DownloadAsync(uri, flagTimeout, flagMaxBytes);
        while (!download.IsCompleted) yield return null;
        var (bytes, failure) = download.Result;
        var picture = bytes is null ? null : FlagDownload.Decode(bytes, code, out failure);
        if (picture is null)
        {
            playerFlag = null;
            Log.Error("Failed to download flag: " + failure);
            yield break;
        }
        playerFlag = ToSprite(picture);
        string relative = FlagFile(flagsFolderPath, code);
        if (relative.Length == 0) yield break;
        try { host.Storage.WriteAllBytes(relative, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("[PlayerHelper] Cannot keep the flag: " + e.Message);
        }
    }

    /// <summary>The cache file of a code inside the data folder, or empty when the folder name would leave it.</summary>
    static string FlagFile(string flagsFolderPath, string code)
    {
        if (!ResourceStore.IsSafePath(flagsFolderPath, quiet: true))
        {
            Log.Warning("[PlayerHelper] Refused flags folder '" + flagsFolderPath + "'");
            return "";
        }
        return flagsFolderPath.TrimEnd('/') + "/" + code + ".png";
    }

    /// <summary>The whole picture as a sprite with its pivot at the lower-left corner.</summary>
    static Sprite? ToSprite(Texture? picture) => picture is null ? null : new Sprite(picture, null, Vector2.Zero, default, picture.Name);

    static void TryDelete(Storage storage, string relative)
    {
        try { storage.Delete(relative); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("[PlayerHelper] Cannot delete " + relative + ": " + e.Message);
        }
    }
}
