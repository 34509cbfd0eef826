using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Boot;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Support;
using MofuruReversi.Platform;

namespace MofuruReversi.Scenes;

/// <summary>
/// Composition of the game on a host: app-wide bindings and the scenes. The window and the
/// headless tests both start the game through here; only the ports differ.
/// </summary>
public static class GameApp
{
    /// <summary>Every slice of the main scene, in build order.</summary>
    public static IScenePart[] MainSceneParts() =>
    [
        // Parts are added here as they exist: match, menus, online dialogs, result, notices.
        new MemoryGameSceneInstaller(),
        new MatchScenePart(),
        new MenuScenePart(),
        new MatchingScenePart(),
        new RoomScenePart(),
        new NoticeScenePart(),
        new AdScenePart(),
        new SoundSettingsScenePart(),
        new OutreachScenePart(),
        new RecordsScenePart(),
        new SaveNoticeScenePart(),
    ];

    /// <summary>App-wide bindings that live for the whole run (beside the ports the backend binds).</summary>
    public static void ConfigureAppServices(IServiceCollection services, GameAppOptions options)
    {
        services.AddSingleton(options);
        services.AddSingleton(sp => new Framework.Languages.Localization(sp.GetRequiredService<IDeviceInfo>(), options.Language,
            sp.GetRequiredService<Microsoft.Extensions.Logging.ILoggerFactory>()));
        services.AddSingleton<Framework.Boot.SceneLoader>();
        services.AddSingleton<Match.MemoryGameSettings>();
        services.TryAddSingleton(new Online.DeveloperFlags(options.IsDebugMode));
        // The server settings file with the command line's overrides, unless the backend bound its own.
        // Bad overrides turn online play off with a reason; they never stop the game from starting.
        if (services.Any(d => d.ServiceType == typeof(Online.NetworkConfig)))
            services.TryAddSingleton(sp => Online.OnlineAvailability.Available(sp.GetRequiredService<Online.NetworkConfig>()));
        else
        {
            services.TryAddSingleton(sp => Online.OnlineAvailability.Load([.. options.ConfigurationArgs],
                sp.GetRequiredService<Microsoft.Extensions.Logging.ILoggerFactory>().CreateLogger("Online.Settings")));
            services.AddSingleton(sp => sp.GetRequiredService<Online.OnlineAvailability>().Config);
        }
        services.TryAddSingleton<Online.NetworkConfigLoader>();
        // Pings and reconnection waits follow the wall clock: the server keeps real time.
        services.TryAddSingleton<ISocketIOConnectionFactory>(sp => new Online.SocketIO.SocketIOConnectionFactory(
            sp.GetRequiredService<GameHost>().Loop.SynchronizationContext,
            sp.GetRequiredService<Microsoft.Extensions.Logging.ILoggerFactory>(),
            timeProvider: TimeProvider.System));
        services.TryAddSingleton(sp => Framework.HouseAds.HouseAdSettings.Load(options.ConfigurationArgs, SettingsLogger(sp)));
        services.TryAddSingleton(sp => Framework.Support.SupportLinks.Load(options.ConfigurationArgs, SettingsLogger(sp)));
        AddSaveData(services, options);
        AddAds(services, options);
    }

    private static Microsoft.Extensions.Logging.ILogger SettingsLogger(IServiceProvider sp) =>
        sp.GetRequiredService<Microsoft.Extensions.Logging.ILoggerFactory>().CreateLogger("Framework.Settings");

    /// <summary>The ad identifiers and, unless the backend bound another network, the built-in test network.</summary>
    private static void AddAds(IServiceCollection services, GameAppOptions options)
    {
        var configuration = new Lazy<Microsoft.Extensions.Configuration.IConfiguration>(
            () => AdSettings.BuildConfiguration([.. options.ConfigurationArgs]));
        services.TryAddSingleton(sp => AdSettings.Load(configuration.Value, SettingsLogger(sp)));
        services.TryAddSingleton(sp => Framework.Ads.TestAdSettings.Load(configuration.Value, SettingsLogger(sp)));
        services.TryAddSingleton<IAdNetwork, Framework.Ads.TestAdNetwork>();
    }

    /// <summary>
    /// The save file and the preferences file in <see cref="GameAppOptions.DataDirectory"/>, or
    /// stores in memory when there is none (unless the caller bound its own); the save manager
    /// as the host's singleton; the player's life for the whole run.
    /// </summary>
    private static void AddSaveData(IServiceCollection services, GameAppOptions options)
    {
        if (options.DataDirectory is { } folder)
        {
            // Both files are opened and checked together, before any screen reads them (see Start).
            var files = new Lazy<(SqliteSaveStore Save, SqliteSaveStore Preferences)>(() => SaveFilesStartup.Open(folder));
            // Every write goes through the guard: a save that fails later is reported once and
            // the caller keeps what is on disk.
            services.TryAddSingleton<ISaveStore>(sp => new GuardedSaveStore(files.Value.Save, sp.GetRequiredService<SaveHealth>()));
            services.TryAddSingleton<IPreferencesStore>(sp => new GuardedSaveStore(files.Value.Preferences, sp.GetRequiredService<SaveHealth>()));
        }
        else
        {
            services.TryAddSingleton<ISaveStore>(_ => SqliteSaveStore.OpenInMemory());
            services.TryAddSingleton<IPreferencesStore>(_ => SqliteSaveStore.OpenInMemory());
        }

        services.AddSingleton<Func<SaveDataManager>>(sp =>
        {
            var host = sp.GetRequiredService<GameHost>();
            return () => SaveDataManager.Require(host);
        });
        services.TryAddSingleton<SaveHealth>();
        // The kept games live in the save file, on its connection, so they share its transactions.
        services.TryAddSingleton(sp => Records.GameRecordTable.For(sp.GetRequiredService<ISaveStore>()));
        services.TryAddSingleton<Records.GameKeeper>();
        services.AddSingleton<Life>();
        services.AddSingleton<SoundSettings>();
        services.AddSingleton<SoundPort>();
    }

    /// <summary>Creates a host with the game's scenes registered; call <see cref="Start"/> next.</summary>
    public static GameHost CreateHost(GameAppOptions options, GameHostOptions hostOptions)
    {
        var configurePorts = hostOptions.ConfigureAppServices;
        hostOptions.ConfigureAppServices = services =>
        {
            configurePorts?.Invoke(services);
            ConfigureAppServices(services, options);
        };
        var host = new GameHost(hostOptions);
        host.SceneManager.Register(new BootSceneContent());
        host.SceneManager.Register(new MireloScene(options, MainSceneParts()));
        host.SceneManager.Register(new SupportScene(options));
        return host;
    }

    /// <summary>
    /// Makes the app services that read only settings and content files (ads, the match server,
    /// house ads, support links, the texts). They touch no save file, so a window may make them
    /// before it knows that the start goes on; <see cref="Start"/> makes whatever is not made yet.
    /// </summary>
    public static void ReadSettings(GameHost host)
    {
        // Entered, as the scene loads that used to make them first were.
        using var _ = host.Enter();
        var services = host.AppServices;
        services.GetRequiredService<AdSettings>();
        services.GetRequiredService<IAdNetwork>();
        services.GetRequiredService<Online.OnlineAvailability>();
        services.GetRequiredService<Framework.HouseAds.HouseAdSettings>();
        services.GetRequiredService<Framework.Support.SupportLinks>();
        services.GetRequiredService<Framework.Languages.Localization>();
    }

    /// <summary>
    /// Loads the boot scene, which asks for the main scene straight away; that load is carried
    /// out here too, so the game is at the title when this returns.
    /// </summary>
    /// <exception cref="StartupFailureException">the save files cannot be used; nothing was written to them.</exception>
    public static Scene Start(GameHost host)
    {
        // The settings are read beside the save files: neither needs the other, and each is a
        // good part of the start.
        var settings = Task.Run(() => ReadSettings(host));
        // Opened here, so a damaged or unwritable save stops the start with its reason instead
        // of failing inside whichever screen happens to read it first.
        try
        {
            host.AppServices.GetRequiredService<ISaveStore>();
            host.AppServices.GetRequiredService<IPreferencesStore>();
        }
        catch
        {
            // The save's reason is the one given; the host is only let go once the settings are done with it.
            try { settings.Wait(); }
            catch (AggregateException) { }
            throw;
        }
        settings.GetAwaiter().GetResult();
        using (host.Enter())
        {
            // The two start-up hooks that run before the first scene, in no promised order.
            AdMobInitializer.Initialize();
            BootApplication.OnBeforeSceneLoad();
        }
        host.SceneManager.LoadNow(BootSceneContent.SceneName);
        host.SceneManager.RunPendingLoad();
        return host.SceneManager.ActiveScene!;
    }
}
