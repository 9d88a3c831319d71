/*
 * Pins down how the singleton base classes find, create, replace and give up their instance. The
 * plain kind looks for a placed component on access, creates one when none exists and removes
 * extras; the humble and persistent kinds settle duplicates by age in opposite ways. The last test
 * covers InstanceManager, which fills in missing managers from templates. Log texts are compared
 * exactly, so a changed message or an extra line breaks these tests.
 */
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Objects;
using Orvanta.Game.Ads;
using Orvanta.Game.Core;
using Orvanta.Game.Online;
using Orvanta.Game.Telemetry;

namespace Orvanta.Game.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void PlacedManagerIsFoundWithoutLogging()
    {
        var placed = new SceneObject("gm").AddComponent<GameManager>();

        Assert.Same(placed, GameManager.Instance);
        Assert.Empty(_game.Log.Entries);
    }

    [Fact]
    public void MissingManagerIsCreatedOnceWithItsName()
    {
        // The first access creates the manager and logs it; the second must return the same
        // object, which is why just one line is expected below.
        var created = GameManager.Instance!;
        var again = GameManager.Instance;

        var name = "(singleton) " + typeof(GameManager).FullName;
        Assert.Same(created, again);
        Assert.Equal(name, created.SceneObject.Name);
        Assert.Equal(
            ["[Singleton] An instance of Orvanta.Game.Core.GameManager is needed in the scene, so '" + name + " (Orvanta.Engine.Objects.SceneObject)' was created."],
            _game.Lines(LogLevel.Info));
    }

    [Fact]
    public void DuplicatesBeyondTheFirstAreDestroyedWithAnError()
    {
        var first = new SceneObject("d1").AddComponent<DataManager>();
        var second = new SceneObject("d2").AddComponent<DataManager>();
        var third = new SceneObject("d3").AddComponent<DataManager>();

        // The duplicates are dealt with during this access, not when they are added. The first one
        // placed is kept, the others are logged by index, and the error comes once for both.
        Assert.Same(first, DataManager.Instance);
        Assert.Equal(["Deleting Instance: 1", "Deleting Instance: 2"], _game.Lines(LogLevel.Info));
        Assert.Equal(
            ["[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."],
            _game.Lines(LogLevel.Error));

        // Destroyed objects are gone after a step. The log is then cleared to show that a further
        // access finds nothing left to report.
        _game.Step();
        _game.Log.Clear();
        Assert.Same(first, DataManager.Instance);
        // A destroyed component compares equal to null through its own == operator while the
        // variable still holds a reference, so Assert.Null would not do here.
        Assert.True(second == null && third == null);
        Assert.Empty(_game.Log.Entries);
    }

    [Fact]
    public void AfterASceneChangeTheNewScenesManagerIsReturned()
    {
        _game.Runtime.Scenes.Register("level", () => new SceneObject("gm").AddComponent<GameManager>());
        _game.Runtime.Scenes.LoadNow("level");
        // Reading the instance before the change makes the singleton hold the old scene's manager,
        // so the later access has to notice that it is gone.
        var old = GameManager.Instance;
        // Unlike LoadNow, Load makes the change during the following step.
        _game.Runtime.Scenes.Load("level");
        _game.Step();

        Assert.True(old == null);
        Assert.NotNull(GameManager.Instance);
        Assert.False(ReferenceEquals(old, GameManager.Instance));
    }

    [Fact]
    public void AccessAfterQuittingWarnsAndReturnsNothing()
    {
        // The flag marks the manager as one that outlives scenes, which IsDontDestroyOnLoad
        // reports. Its destruction is then taken as the application quitting, whereas in the scene
        // change test a destroyed manager is simply replaced.
        var manager = new SceneObject("gm") { Flags = SaveFlags.NeverSaved }.AddComponent<GameManager>();
        Assert.Same(manager, GameManager.Instance);
        Assert.True(GameManager.IsDontDestroyOnLoad());

        EngineObject.Destroy(manager);
        _game.Step();
        try
        {
            Assert.Null(GameManager.Instance);
            Assert.Equal(
                ["[Singleton] Instance 'Orvanta.Game.Core.GameManager' already destroyed on application quit. Won't create again - returning null."],
                _game.Lines(LogLevel.Warning));
        }
        finally
        {
            // The quitting mark is static. Left set, it would make GameManager.Instance return
            // null in later tests, so it is cleared even when an assertion fails.
            Singleton<GameManager>.ResetForNextWorld();
        }
    }

    [Fact]
    public void NewestHumbleCopyWinsAndFirstPersistentCopyWins()
    {
        var older = new SceneObject("m1").AddComponent<HumbleProbe>();
        // A frame passes between the two humble copies, so the second is clearly the newer one
        // when they are compared.
        _game.Step();
        var newer = new SceneObject("m2").AddComponent<HumbleProbe>();
        var firstSound = new SceneObject("s1").AddComponent<PersistentProbe>();
        var secondSound = new SceneObject("s2").AddComponent<PersistentProbe>();
        _game.Step();

        Assert.True(older == null);
        Assert.False(newer == null);
        Assert.Same(newer, HumbleProbe.Instance);
        Assert.False(firstSound == null);
        Assert.True(secondSound == null);
        Assert.Same(firstSound, PersistentProbe.Instance);
        // The surviving persistent copy has been moved to the kept scene, away from the scene it
        // was made in.
        Assert.Same(_game.Runtime.Scenes.Kept, firstSound.SceneObject.Scene);
    }

    [Fact]
    public void InstanceManagerCreatesOnlyTheMissingManagers()
    {
        var ads = SceneObject.CreateTemplate("ads");
        ads.AddComponent<AdManager>();
        var analytics = SceneObject.CreateTemplate("analytics");
        analytics.AddComponent<AnalyticsManager>();
        var notifications = SceneObject.CreateTemplate("notifications");
        notifications.AddComponent<NotificationManager>();
        // This copy stands in the scene before the holder is copied, so the instance manager must
        // find it and create no second one.
        var existing = SceneObject.Copy(ads);

        var holder = SceneObject.CreateTemplate("instances");
        var manager = holder.AddComponent<InstanceManager>();
        manager.AdManagerBlueform = ads;
        manager.AnalyticsManagerBlueform = analytics;
        manager.NotificaitonsManagerBlueform = notifications;
        // Copying the template is what brings the instance manager to life, so its three fields
        // have to be filled in before this line.
        SceneObject.Copy(holder);

        var found = new List<AdManager>();
        _game.Runtime.Scenes.FindAll(found);
        // The ads template carries an AdManager too, but templates are not part of the scene, so
        // just the copy is found.
        Assert.Single(found);
        Assert.Same(existing.GetComponent<AdManager>(), found[0]);
        Assert.NotNull(_game.Runtime.Scenes.FindFirst<AnalyticsManager>());
        Assert.NotNull(_game.Runtime.Scenes.FindFirst<NotificationManager>());
    }

    public sealed class HumbleProbe : PersistentHumbleSingleton<HumbleProbe>;

    public sealed class PersistentProbe : PersistentSingleton<PersistentProbe>;
}
