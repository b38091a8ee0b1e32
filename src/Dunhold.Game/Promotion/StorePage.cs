namespace Dunhold.Game.Promotion;

/// <summary>The store's page addresses.</summary>
public static class StorePage
{
    /// <summary>Every store page address is this followed by the app's store identifier.</summary>
    public const string Prefix = "market://details?id=";

    /// <summary>The store page of the app <paramref name="storeId"/> (empty gives the bare prefix).</summary>
    public static string For(string storeId) => Prefix + storeId;
}
