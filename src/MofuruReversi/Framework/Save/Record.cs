namespace MofuruReversi.Framework.Save;

/// <summary>One typing record; the save layout reserves the "Records" key for a list of them.</summary>
// A typing-record list under the save's "Records" key would hold these; no flow of this game writes one.
public readonly record struct Record(float timeUnitSec, int inputCharacterCount);
