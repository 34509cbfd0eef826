namespace MofuruReversi.Online;

/// <summary>Developer switches the scene's overlays read; all off in the product.</summary>
public sealed record DeveloperFlags(bool IsDebugMode);
