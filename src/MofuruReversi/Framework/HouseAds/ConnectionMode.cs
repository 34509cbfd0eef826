namespace MofuruReversi.Framework.HouseAds;

/// <summary>Which house-ad server the game asks: the development one or the live one.</summary>
public enum ConnectionMode
{
    Local = 0,
    Production = 1,
}
