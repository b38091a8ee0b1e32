using System.Collections;
using Dunhold.Game.Common;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.Time;

namespace Dunhold.Game.Promotion;

/// <summary>
/// The remote configuration. When the main menu starts, this component initialises the two advert
/// services and fetches a short text from the game's server that switches the promotion on or off,
/// names three promoted apps, sets the featured-game comment and picks the advert service. The values
/// live in static fields for as long as the process and are written only by that fetch.
/// </summary>
/// <remarks>
/// The text is split into lines at every CR and LF, empty lines dropped, lines beginning with "//"
/// or "#" dropped as comments. The remaining lines are read by position, exactly as they stand:
/// 1 review switch ("1" = not in review), 2–4 app 1's name, icon address and store identifier,
/// 5–7 app 2's, 8–10 app 3's, 11 featured switch ("1" = show the featured panel), 12 featured
/// comment, 13 advert service ("admob" = the interstitial service). A text that ends early stops
/// the reading there: what was read stays, the rest keeps its previous values.
/// </remarks>
public sealed class Show : Behaviour
{
    /// <summary>The configuration's path on the configuration server.</summary>
    public const string ConfigPath = "/Android/MorvikDunhold/config.php";

    /// <summary>How many lines a complete configuration has.</summary>
    public const int ConfigLineCount = 13;

    /// <summary>While true the promotion panels are off and interstitial adverts are suppressed.</summary>
    public static bool In_Review = true;

    /// <summary>True: the interstitial service serves the checkpoints; false: the second network does.</summary>
    public static bool admob = true;

    public static string app1_name = "";
    public static string app1_image_link = "";
    public static string app1_id = "";
    public static string app2_name = "";
    public static string app2_image_link = "";
    public static string app2_id = "";
    public static string app3_name = "";
    public static string app3_image_link = "";
    public static string app3_id = "";
    public static string Featured_comment = "";

    /// <summary>The body of the last successful download.</summary>
    public string longStringFromFile = "";

    /// <summary>The more-games button, shown when not in review.</summary>
    public SceneObject? MoreGame;

    /// <summary>A rate button, hidden when not in review.</summary>
    public SceneObject? RateUs;

    /// <summary>A second rate button, shown when not in review.</summary>
    public SceneObject? RateUs2;

    /// <summary>The featured-game panel, shown when the configuration asks for it.</summary>
    public SceneObject? FeaturedGame;

    /// <summary>The configuration's address on <paramref name="server"/> (scheme, host and port).</summary>
    public static string ConfigAddress(string server) => server.TrimEnd('/') + ConfigPath;

    protected override void Start()
    {
        Engine.InterstitialAds.Initialize();
        Engine.AdNetwork.Initialize(BuildSettings.Of(Engine.Services.Settings).AdNetworkGameId, testMode: false);
        StartSequence(Check());
    }

    /// <summary>Fetches the configuration and applies it.</summary>
    public IEnumerator Check()
    {
        var request = Engine.Services.Http.GetText(ConfigAddress(BuildSettings.Of(Engine.Services.Settings).ConfigServer));
        yield return Wait.For(request);

        // A server out of reach is no fault the player can mend (offline, or no server behind the
        // address): the log keeps it as information, so the console stays quiet.
        if (request.Error is not null)
        {
            Log.Write("Error .. " + request.Error);
            In_Review = false;
            yield break;
        }

        var body = request.Text ?? "";
        Log.Write("Found ... ==>" + body + "<==");
        longStringFromFile = body;
        Apply(ConfigLines(body));
    }

    /// <summary>The configuration's lines: split at CR and LF, empty pieces and comment lines dropped, nothing trimmed.</summary>
    public static List<string> ConfigLines(string body)
    {
        var lines = new List<string>();
        foreach (var piece in body.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (piece.StartsWith("//", StringComparison.Ordinal) || piece.StartsWith('#')) continue;
            lines.Add(piece);
        }
        return lines;
    }

    /// <summary>Applies the lines by position, stopping at the first position the list does not hold.</summary>
    private void Apply(List<string> lines)
    {
        // Position n (1-based) is present when the list holds at least n lines.
        bool Has(int position) => lines.Count >= position;

        if (!Has(1)) return;
        if (lines[0] == "1")
        {
            In_Review = false;
            Log.Write("not in review");
            MoreGame?.SetActive(true);
            RateUs?.SetActive(false);
            RateUs2?.SetActive(true);
        }
        else
        {
            Log.Write("in review");
            In_Review = true;
        }

        if (!Has(2)) return;
        app1_name = lines[1];
        if (!Has(3)) return;
        app1_image_link = lines[2];
        if (!Has(4)) return;
        app1_id = lines[3];
        if (!Has(5)) return;
        app2_name = lines[4];
        if (!Has(6)) return;
        app2_image_link = lines[5];
        if (!Has(7)) return;
        app2_id = lines[6];
        if (!Has(8)) return;
        app3_name = lines[7];
        if (!Has(9)) return;
        app3_image_link = lines[8];
        if (!Has(10)) return;
        app3_id = lines[9];

        if (!Has(11)) return;
        if (lines[10] == "1")
        {
            FeaturedGame?.SetActive(true);
            if (!Has(12)) return;
            Featured_comment = lines[11];
        }

        // The comment line counts even when the panel is off: position 13 comes after it.
        if (!Has(13)) return;
        admob = lines[12] == "admob";
        Log.Write("Ads provider is:" + lines[12]);

        if (Object.GetComponent<Apps_Images>() is { } apps) apps.LetsGo();
    }

    /// <summary>Puts every value back to its start value (a fresh game process, in tests).</summary>
    internal static void ResetProcessValues()
    {
        In_Review = true;
        admob = true;
        app1_name = app1_image_link = app1_id = "";
        app2_name = app2_image_link = app2_id = "";
        app3_name = app3_image_link = app3_id = "";
        Featured_comment = "";
    }
}
