/*
 * Checks how object pools fill, hand out, grow and renew their copies. A pooler is built inside
 * the test host, and a copy counts as free while it is inactive, so the Take helper activates what
 * it gets and tests free copies by switching them off. MultipleObjectPooler holds two template
 * lists, and the stored vehicle number decides which one fills the pool. The last two tests follow
 * a pool across ResetForRun, where copies are renewed and not made again.
 */
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.World.Pools;

namespace Orvanta.Game.Tests.World;

public sealed class PoolTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Makes a template that carries a PoolableObject, the component whose LifeTime some tests
    /// change.
    /// </summary>
    private static SceneObject Template(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<PoolableObject>();
        return template;
    }

    /// <summary>
    /// Builds a pooler with all its options set inside the Build callback, then runs one step, so
    /// the caller gets it already filled. The list pool is used for vehicle 2 and poolc for the
    /// other vehicle numbers tested here.
    /// </summary>
    private MultipleObjectPooler Multiple(PoolingMethods method, List<MultipleObjectPoolerObject> pool, List<MultipleObjectPoolerObject> poolc, bool sameTwice = true, int spares = 0)
    {
        MultipleObjectPooler pooler = null!;
        _game.Build(() =>
        {
            pooler = new SceneObject("Pooler").AddComponent<MultipleObjectPooler>();
            pooler.PoolingMethod = method;
            pooler.Pool = pool;
            pooler.Poolc = poolc;
            pooler.CanPoolSameObjectTwice = sameTwice;
            pooler.SparesPerTemplate = spares;
        });
        _game.Step();
        return pooler;
    }

    private static List<MultipleObjectPoolerObject> Entries(params (string Name, int Size)[] entries) =>
        entries.Select(e => new MultipleObjectPoolerObject { ScenobjToPool = Template(e.Name), PoolSize = e.Size }).ToList();

    /// <summary>
    /// Activating the copy marks it as in use. Without that, the next request could return the same
    /// copy again. The pool must have something to give, as a null result fails here.
    /// </summary>
    private static SceneObject Take(ObjectPooler pooler)
    {
        var copy = pooler.GetPooledScenobj()!;
        copy.SetActive(true);
        return copy;
    }

    [Fact]
    public void SimplePoolGrowsWithTheNextSuffixWhenAllCopiesAreInUse()
    {
        SimpleObjectPooler pooler = null!;
        _game.Build(() =>
        {
            pooler = new SceneObject("Simple").AddComponent<SimpleObjectPooler>();
            pooler.ScenobjToPool = Template("Rock");
        });

        // Takes the first 20 copies and leaves them active, so the next request comes while they
        // are all in use and gets the name with suffix 20.
        for (var i = 0; i < 20; i++)
        {
            Take(pooler);
        }

        Assert.Equal("Rock-20", Take(pooler).Name);
        Assert.NotNull(_game.Runtime.Scenes.FindObject("[SimpleObjectPooler] Simple"));
    }

    /// <summary>
    /// With A twice and B three times, the first method takes one of each entry per round until A
    /// runs out, giving A, B, A, B, B; the sequential one finishes A before it starts on B.
    /// </summary>
    [Theory]
    [InlineData(PoolingMethods.OriginalOrder, new[] { "A", "B", "A", "B", "B" })]
    [InlineData(PoolingMethods.OriginalOrderSequential, new[] { "A", "A", "B", "B", "B" })]
    public void OrderedMethodsHandOutTheFillOrderAndStartAgain(PoolingMethods method, string[] expected)
    {
        var pooler = Multiple(method, Entries(("X", 1), ("Y", 1)), Entries(("A", 2), ("B", 3)));

        var names = Enumerable.Range(0, 5).Select(_ => Take(pooler).Name).ToList();
        // Frees the copies, so the next request can show that the order begins again at the first
        // one.
        foreach (var copy in pooler.PooledScenobjs)
        {
            copy.SetActive(false);
        }

        Assert.Equal(expected, names);
        Assert.Same(pooler.PooledScenobjs[0], pooler.GetPooledScenobj());
    }

    [Theory]
    [InlineData(2, "P")]
    [InlineData(0, "C")]
    [InlineData(1, "C")]
    [InlineData(5, "C")]
    public void TheChosenVehicleSelectsTheTemplateList(int vehicle, string expected)
    {
        // Stored before the pooler is built, because the choice of list is made when the pool
        // fills.
        LocalPrefs.SetInt("OwnedVehicle", vehicle);

        // Q and D have size 0 and add no copies, so exactly three copies of the chosen template
        // remain.
        var pooler = Multiple(PoolingMethods.RandomPoolSizeBased, Entries(("P", 3), ("Q", 0)), Entries(("C", 3), ("D", 0)));
        pooler.EnableObjects(expected, false);

        Assert.Equal(3, pooler.PooledScenobjs.Count);
        Assert.All(pooler.PooledScenobjs, copy => Assert.Equal(expected, copy.Name));
        // The copies are free but their only entry is disabled, so the pooler returns null and
        // does not fall back on them.
        Assert.Null(pooler.GetPooledScenobj());
    }

    [Theory]
    [InlineData(PoolingMethods.RandomBetweenObjects)]
    [InlineData(PoolingMethods.RandomPoolSizeBased)]
    public void RandomMethodsNeverHandOutADisabledEntry(PoolingMethods method)
    {
        var pooler = Multiple(method, Entries(("A", 4), ("B", 4), ("C", 4)), Entries(("A", 4), ("B", 4), ("C", 4)));
        pooler.EnableObjects("C", false);

        // Eight requests match the eight copies that A and B have between them, four each, while
        // C's four stay unused.
        var names = Enumerable.Range(0, 8).Select(_ => Take(pooler).Name).ToList();

        Assert.DoesNotContain("C", names);
        Assert.Contains("A", names);
        Assert.Contains("B", names);
    }

    [Theory]
    [InlineData(PoolingMethods.RandomBetweenObjects)]
    [InlineData(PoolingMethods.RandomPoolSizeBased)]
    public void RandomMethodsAvoidTheSameObjectTwiceWhenAsked(PoolingMethods method)
    {
        var pooler = Multiple(method, Entries(("A", 4), ("B", 4), ("C", 4)), Entries(("A", 4), ("B", 4), ("C", 4)), sameTwice: false);

        // The copies are not activated, so they all stay free and only the rule against repeats
        // can keep the same name from coming twice in a row.
        var names = Enumerable.Range(0, 8).Select(_ => pooler.GetPooledScenobj()!.Name).ToList();

        // Zipping the list with itself shifted by one pairs each name with the next, which gives
        // seven pairs from eight names.
        Assert.All(names.Zip(names.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [Fact]
    public void AListOfOneEntryAllowsTheSameObjectTwice()
    {
        var pooler = Multiple(PoolingMethods.RandomBetweenObjects, Entries(("A", 2)), Entries(("A", 2)), sameTwice: false);

        // With a single entry the rule could never be met, so the pooler turns the option back on
        // although the test asked for it to be off.
        Assert.True(pooler.CanPoolSameObjectTwice);
    }

    [Fact]
    public void DeactivationCancelsTheLifeTimeSoAReusedCopyDoesNotVanishEarly()
    {
        var template = Template("Timed");
        template.GetComponent<PoolableObject>()!.LifeTime = 3f;
        SimpleObjectPooler pooler = null!;
        _game.Build(() =>
        {
            pooler = new SceneObject("Simple").AddComponent<SimpleObjectPooler>();
            pooler.ScenobjToPool = template;
            // One copy and no growth force the second request to return the same copy.
            pooler.PoolSize = 1;
            pooler.PoolCanExpand = false;
        });

        var copy = Take(pooler);
        _game.Host.StepSeconds(1f);
        copy.SetActive(false);
        Take(pooler);
        // The copy is now 3.5 seconds past its first activation but only 2.5 past its second. A
        // timer left over from the first would have switched it off; the next 0.6 seconds bring
        // the second to 3.1, past its life time of 3.
        _game.Host.StepSeconds(2.5f);

        Assert.True(copy.ActiveFlag);
        _game.Host.StepSeconds(0.6f);
        Assert.False(copy.ActiveFlag);
    }

    /// <summary>
    /// A new run gets the pool as a fresh scene has it (its fill count, every copy inactive) from
    /// the copies it already has, renewed: the copies it grew by, and the spares made at load,
    /// wait to be renewed when it grows again, so no run makes a copy the pool had before.
    /// </summary>
    [Fact]
    public void A_new_run_renews_the_pools_copies_and_grows_into_its_spares()
    {
        var pooler = Multiple(PoolingMethods.OriginalOrder, Entries(("A", 2)), Entries(("A", 2)), spares: 1);
        // Counted after the pool has filled, so the spare made at load is already included.
        var made = _game.Runtime.Scenes.Active.Objects.Count;
        // Four requests use the two pooled copies, then the spare, then one newly made copy, which
        // is why the scene grows by only one.
        var first = Enumerable.Range(0, 4).Select(_ => Take(pooler)).ToList();
        var grownBy = _game.Runtime.Scenes.Active.Objects.Count - made;

        pooler.ResetForRun();
        _game.Step();
        var fresh = pooler.PooledScenobjs.ToList();
        var second = Enumerable.Range(0, 4).Select(_ => Take(pooler)).ToList();

        Assert.Equal(1, grownBy);
        Assert.Equal(2, fresh.Count);
        Assert.All(fresh, copy => Assert.Contains(copy, first));
        // Compared as sets, because the second run must reuse the same four objects but may hand
        // them out in another order.
        Assert.Equal(first.ToHashSet(), second.ToHashSet());
    }

    /// <summary>
    /// A run start switches the last run's copies off at once and renews none of them then: they are
    /// renewed a few a frame, and one handed out before its turn is renewed on the spot, with every
    /// copy before it, so the pool never hands out a copy still in its last run's state.
    /// </summary>
    [Fact]
    public void A_new_run_switches_the_copies_off_at_once_and_renews_them_over_the_next_frames_or_when_handed_out()
    {
        var pooler = Multiple(PoolingMethods.OriginalOrder, Entries(("A", 6)), Entries(("A", 6)));
        // With six copies and two renewals a frame, a full renewal needs three frames, which is
        // why three steps are run further down.
        pooler.RenewalsPerFrame = 2;
        var used = Enumerable.Range(0, 6).Select(_ => Take(pooler)).ToList();
        // State a run leaves on its copies, which a renewal puts back as the template has it.
        used.ForEach(copy => copy.GetComponent<PoolableObject>()!.LifeTime = 99f);
        // The template's life time is 0, so a copy that still shows 99 has not been renewed.
        static bool Renewed(SceneObject copy) => copy.GetComponent<PoolableObject>()!.LifeTime == 0f;

        pooler.ResetForRun();
        // Read at once into a variable, as are the values below, because the later hand-out and
        // steps change what they describe.
        var switchedOff = pooler.PooledScenobjs.All(copy => !copy.ActiveFlag);
        var pendingAtStart = pooler.RenewalsPending;
        // Taken before any step has run, so only the hand-out itself can have renewed this copy;
        // the other five must still carry 99.
        var firstTaken = Take(pooler);
        var renewedOnHandOut = Renewed(pooler.PooledScenobjs[0]);
        var notYetRenewed = !pooler.PooledScenobjs.Skip(1).Any(Renewed);
        _game.Step(3);

        Assert.True(switchedOff);
        Assert.True(pendingAtStart);
        Assert.Same(pooler.PooledScenobjs[0], firstTaken);
        Assert.True(renewedOnHandOut);
        Assert.True(notYetRenewed);
        Assert.False(pooler.RenewalsPending);
        Assert.All(pooler.PooledScenobjs, copy => Assert.True(Renewed(copy)));
        // The same six objects are still in the pool, so renewal put back their state without
        // replacing them.
        Assert.Equal(used.ToHashSet(), pooler.PooledScenobjs.ToHashSet());
    }
}
