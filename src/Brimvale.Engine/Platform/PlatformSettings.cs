using System.Globalization;
using System.Text.Json;

namespace Brimvale.Engine.Platform;

/// <summary>
/// The platform settings: the app's identifier, its store and privacy addresses, the hosts links
/// may open, the cross-promoted apps and the ad stand-in's behaviour. They come from
/// <c>platform.json</c> in the content folder (shipped) and then in the data folder (this machine;
/// where the ad SDK key and ad-unit id belong, since they are not part of the game's files). Keys
/// left out keep the defaults below. The SDK key and ad-unit id are never written to the log.
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "platform.json";

    public string AppId { get; set; } = "com.brimvale.game";

    /// <summary>Store-page address up to the app identifier, ending in "/store/apps/details?id=".</summary>
    public string StorePagePrefix { get; set; } = "https://play.google.com/store/apps/details?id=";

    public string PrivacyUrl { get; set; } = "https://brimvale.example/privacy";

    /// <summary>Hosts the URL opener hands links to; anything else is refused.</summary>
    public List<string> AllowedHosts { get; set; } = ["play.google.com", "brimvale.example"];

    /// <summary>Cross-promoted apps by their button's name ("Tarrowin", "Pellgrove") → app identifier.</summary>
    public Dictionary<string, string> CrossPromotion { get; set; } = new(StringComparer.Ordinal)
    {
        ["Tarrowin"] = "com.tarrowin.game",
        ["Pellgrove"] = "com.pellgrove.game",
    };

    /// <summary>The ad mediation SDK key; empty until configured. Never logged.</summary>
    public string AdsSdkKey { get; set; } = "";

    /// <summary>The banner's ad-unit id; empty until configured. Never logged.</summary>
    public string AdsBannerUnitId { get; set; } = "";

    /// <summary>Share of ad loads that succeed, 0..1.</summary>
    public float AdsFillRate { get; set; } = 1f;

    /// <summary>Seconds (real time) an ad takes to load.</summary>
    public float AdsLatencySeconds { get; set; } = 0.5f;

    /// <summary>Every load fails (to see the game without ads).</summary>
    public bool AdsForceFailure { get; set; }

    /// <summary>Length of a rewarded video in seconds (real time).</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>Whether the stand-in has a current activity (false: like an Android player without one).</summary>
    public bool HasActivity { get; set; } = true;

    /// <summary>Seconds (real time) the game-services sign-in takes to answer.</summary>
    public float SignInSeconds { get; set; } = 1f;

    /// <summary>Every sign-in fails (to see the failure path).</summary>
    public bool SignInFails { get; set; }

    /// <summary>The signed-in player's name; empty: the local user's account name.</summary>
    public string SignInUserName { get; set; } = "";

    /// <summary>The store page of an app: the prefix followed by its identifier.</summary>
    public string StorePage(string appId) => StorePagePrefix + appId;

    /// <summary>
    /// Defaults, then each existing file in order. A file that cannot be read or parsed, or a value
    /// of the wrong kind, is reported and skipped; the rest still applies.
    /// </summary>
    public static PlatformSettings Load(IEnumerable<string?> folders, Logging.Log log)
    {
        var settings = new PlatformSettings();
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder)) continue;
            var path = Path.Combine(folder, FileName);
            if (!File.Exists(path)) continue;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path),
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                settings.Apply(doc.RootElement, path, log);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                log.Error($"{path}: {e.Message}; its settings are not used");
            }
        }
        if (settings.AdsSdkKey.Length > 0) log.Info($"Ads: SDK key configured ({settings.AdsSdkKey.Length} characters)");
        return settings;
    }

    private void Apply(JsonElement root, string path, Logging.Log log)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            log.Error($"{path}: expected an object of settings");
            return;
        }
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            bool ok = p.Name switch
            {
                "appId" => Str(v, s => AppId = s),
                "storePagePrefix" => Str(v, s => StorePagePrefix = s),
                "privacyUrl" => Str(v, s => PrivacyUrl = s),
                "allowedHosts" => StrList(v, l => AllowedHosts = l),
                "crossPromotion" => StrMap(v, m => CrossPromotion = m),
                "adsSdkKey" => Str(v, s => AdsSdkKey = s),
                "adsBannerUnitId" => Str(v, s => AdsBannerUnitId = s),
                "adsFillRate" => Num(v, f => AdsFillRate = Math.Clamp(f, 0f, 1f)),
                "adsLatencySeconds" => Num(v, f => AdsLatencySeconds = Math.Max(0f, f)),
                "adsForceFailure" => Bool(v, b => AdsForceFailure = b),
                "rewardedSeconds" => Num(v, f => RewardedSeconds = Math.Max(0f, f)),
                "hasActivity" => Bool(v, b => HasActivity = b),
                "signInSeconds" => Num(v, f => SignInSeconds = Math.Max(0f, f)),
                "signInFails" => Bool(v, b => SignInFails = b),
                "signInUserName" => Str(v, s => SignInUserName = s),
                _ => Unknown(p.Name),
            };
            // The value is not echoed: the key and ad-unit settings must stay out of the log.
            if (!ok) log.Error($"{path}: \"{p.Name}\" has a value of the wrong kind; the default stays");
        }

        bool Unknown(string name)
        {
            log.Warning($"{path}: unknown setting \"{name}\" ignored");
            return true;
        }
    }

    private static bool Str(JsonElement v, Action<string> set)
    {
        if (v.ValueKind != JsonValueKind.String) return false;
        set(v.GetString()!);
        return true;
    }

    private static bool Num(JsonElement v, Action<float> set)
    {
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) return false;
        set(v.GetSingle());
        return true;
    }

    private static bool Bool(JsonElement v, Action<bool> set)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        set(v.GetBoolean());
        return true;
    }

    private static bool StrList(JsonElement v, Action<List<string>> set)
    {
        if (v.ValueKind != JsonValueKind.Array || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String)) return false;
        set(v.EnumerateArray().Select(e => e.GetString()!).ToList());
        return true;
    }

    private static bool StrMap(JsonElement v, Action<Dictionary<string, string>> set)
    {
        if (v.ValueKind != JsonValueKind.Object || v.EnumerateObject().Any(e => e.Value.ValueKind != JsonValueKind.String)) return false;
        set(v.EnumerateObject().ToDictionary(e => e.Name, e => e.Value.GetString()!, StringComparer.Ordinal));
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"app {AppId}, {AllowedHosts.Count} allowed hosts, ads fill {AdsFillRate}, latency {AdsLatencySeconds}s");
}
