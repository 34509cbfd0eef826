namespace MofuruReversi.Online;

/// <summary>A protocol record that can tell whether its values are usable by the game.</summary>
internal interface IValidRecord
{
    bool IsValid();
}
