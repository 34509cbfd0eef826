namespace MofuruReversi.Dialogs;

/// <summary>The texts the support screen shows in the game itself.</summary>
public enum DocumentKind { Licences, Privacy }
