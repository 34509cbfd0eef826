namespace MofuruReversi.Framework.Ads;

/// <summary>Whether the ad components ask for the network's test identifiers instead of the production ones.</summary>
public static class AdMobConstants
{
    /// <summary>Off in every build; each ad component copies it when created.</summary>
    public static bool IsAdMobTestMode => false;
}
