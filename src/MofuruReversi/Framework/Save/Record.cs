namespace MofuruReversi.Framework.Save;

/// <summary>One typing record; the save layout reserves the "Records" key for a list of them.</summary>
public readonly record struct Record(float timeUnitSec, int inputCharacterCount);
