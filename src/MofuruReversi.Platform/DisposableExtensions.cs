namespace MofuruReversi.Platform;

public static class DisposableExtensions
{
    /// <summary>Disposes the subscription when <paramref name="owner"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        owner.DisposeOnDestroy(disposable);
        return disposable;
    }

    /// <summary>Disposes the subscription when <paramref name="scene"/> unloads.</summary>
    public static T AddTo<T>(this T disposable, Scene scene) where T : IDisposable
    {
        scene.Disposables.Add(disposable);
        return disposable;
    }
}
