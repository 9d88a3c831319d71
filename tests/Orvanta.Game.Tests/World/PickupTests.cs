/*
 * Checks coins, speed bonuses and the achievements that game events unlock. Pickup tests place a
 * trigger on or away from the vehicle and let the physics steps find the contact. Achievement
 * tests raise events or add progress directly, and the class itself listens for "Save" events, so
 * _saves tells how often a save was asked for. Achievement state is held by a static manager, so
 * the tests that use it register and load the list themselves.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Game.Core.Events;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Achievements;
using Orvanta.Game.World.Pickups;

namespace Orvanta.Game.Tests.World;

public sealed class PickupTests : IDisposable, ZBEventListener<ZBGameEvent>
{
    private readonly RunFixture _run = new();
    private int _saves;

    public PickupTests() => this.ZBEventStartListening();

    public void Dispose()
    {
        this.ZBEventStopListening();
        _run.Dispose();
    }

    void ZBEventListener<ZBGameEvent>.OnZBEvent(ZBGameEvent gameEvent)
    {
        if (gameEvent.EventName == "Save")
        {
            _saves++;
        }
    }

    /// <summary>
    /// Makes a pickup of any kind at a given place. The shape is a trigger, so it reports a contact
    /// without pushing the vehicle away, and it is in place before the pickup component is added.
    /// </summary>
    private static T Pickup<T>(Vector3 at)
        where T : PickableObject, new()
    {
        var holder = new SceneObject(typeof(T).Name);
        holder.Transform.Position = at;
        var circle = holder.AddComponent<CircleShape2D>();
        circle.IsTrigger = true;
        return holder.AddComponent<T>();
    }

    [Fact]
    public void FlyingThroughACoinAddsItsPointsAndSwitchesItOff()
    {
        _run.Vehicle.MainActionStart();
        _run.Step();
        // Placed on the vehicle after the run has started, so the next steps overlap at once and
        // no steering is needed.
        var coin = Pickup<Coin>(_run.Vehicle.Transform.Position);

        _run.Step(2);

        Assert.Equal(10f, _run.Game.Points);
        Assert.False(coin.SceneObject.ActiveFlag);
    }

    [Fact]
    public void ACoinTouchedByAnythingElseStaysInPlay()
    {
        var coin = Pickup<Coin>(new Vector3(5f, 0f, 0f));
        var other = new SceneObject("Rock");
        other.Transform.Position = new Vector3(5f, 0f, 0f);
        // Kinematic, so the rock stays on the coin instead of falling away before the contact is
        // seen.
        other.AddComponent<Body2D>().IsKinematic = true;
        other.AddComponent<BoxShape2D>();

        _run.Step(2);

        Assert.True(coin.SceneObject.ActiveFlag);
        Assert.Equal(0f, _run.Game.Points);
    }

    [Fact]
    public void ASpeedBonusMultipliesTheLevelSpeedForItsDuration()
    {
        _run.Vehicle.MainActionStart();
        _run.Level.Speed = 10f;
        // Without acceleration the speed can change only through the bonus: 10 doubles to 20 and
        // returns to 10 after its time.
        _run.Level.SpeedAcceleration = 0f;
        Pickup<SpeedBonus>(_run.Vehicle.Transform.Position);

        _run.Step(2);
        Assert.Equal(20f, _run.Level.Speed);
        _run.Host.Host.StepSeconds(5.1f);
        Assert.Equal(10f, _run.Level.Speed);
    }

    [Fact]
    public void AchievementsUnlockOnceAreSavedAndSurviveAReload()
    {
        // The list is loaded as an asset from this path, so the catalogue has to be registered
        // before anything asks for achievements.
        _run.Host.Runtime.Assets.Register(ZBAchievementList.ResourcePath, AchievementCatalog.Create);
        new SceneObject("Rules").AddComponent<AchievementRules>();

        ZBEventManager.TriggerEvent(new ZBGameEvent("GameStart"));
        // The repeated event must not unlock or save again, which is why one save is expected
        // below.
        ZBEventManager.TriggerEvent(new ZBGameEvent("GameStart"));

        Assert.Equal(1, _saves);
        Assert.True(File.Exists(ZBAchievementManager.SaveFilePath));
        // Loading the list again gives the achievement locked, so the unlocked state seen after
        // the next load can only come from the save file.
        ZBAchievementManager.LoadAchievementList();
        Assert.False(ZBAchievementManager.AchievementManagerContains("theFirestarter")!.UnlockedStatus);
        ZBAchievementManager.LoadSavedAchievements();
        Assert.True(ZBAchievementManager.AchievementManagerContains("theFirestarter")!.UnlockedStatus);
    }

    [Fact]
    public void ProgressStopsAtItsTargetAndUnlocksOnce()
    {
        // Five additions against a target of 3: the third unlocks and saves, and the last two
        // change nothing, so progress stays at 3.
        var achievement = new ZBAchievement { AchievementID = "jumps", AchievementType = AchievementTypes.Progress, ProgressTarget = 3 };

        for (var i = 0; i < 5; i++)
        {
            achievement.AddProgress(1);
        }

        Assert.True(achievement.UnlockedStatus);
        Assert.Equal(3, achievement.ProgressCurrent);
        Assert.Equal(1, _saves);
    }

    /// <summary>
    /// Covers text that does not parse as well as valid JSON whose field has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Achievements\": 5}")]
    [InlineData("")]
    public void ACorruptSaveFileCountsAsMissing(string content)
    {
        _run.Host.Runtime.Assets.Register(ZBAchievementList.ResourcePath, AchievementCatalog.Create);
        // Loaded before the broken save is read, so the five locked entries must outlast a failed
        // load.
        ZBAchievementManager.LoadAchievementList();
        Directory.CreateDirectory(ZBAchievementManager.SaveFolderPath);
        File.WriteAllText(ZBAchievementManager.SaveFilePath, content);

        ZBAchievementManager.LoadSavedAchievements();

        Assert.All(ZBAchievementManager.Achievements, a => Assert.False(a.UnlockedStatus));
        Assert.Equal(5, ZBAchievementManager.Achievements.Count);
    }
}
