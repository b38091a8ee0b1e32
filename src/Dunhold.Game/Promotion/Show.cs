namespace Dunhold.Game.Promotion;

/// <summary>
/// The remote configuration's values. They live as long as the process and are written only by
/// the configuration fetch of the main menu.
/// </summary>
public sealed partial class Show
{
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
