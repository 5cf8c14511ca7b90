/*
 * Checks which trigger contacts the physics world reports as begun, to whom and in which step. A
 * test places boxes through the fixture, calls StepContacts to run physics and compares the
 * journal lines that the recorders wrote. A recorder writes its line before it runs its Reaction,
 * so tests use Reaction to destroy, disable, move or throw in the middle of a dispatch and still
 * see that the contact was told. The expected lists are in alphabetical order and say nothing
 * about who was told first.
 */
using ConvoyRush.Engine.Physics;
using ConvoyRush.Engine.Platform.Headless;

namespace ConvoyRush.Engine.Tests.Physics;

public class TriggerContactTests : PhysicsFixture
{
    /// <summary>
    /// A begin belongs to the start of an overlap, not to the overlap itself: staying inside is
    /// silent, leaving is silent, and coming back counts as a new start.
    /// </summary>
    [Fact]
    public void BeginIsRaisedOncePerOverlapStartOnBothObjects()
    {
        Box("gate", Vector3.Zero);
        var runner = Box("runner", new Vector3(0, 0, -3)).Transform;
        Assert.Empty(StepContacts());

        runner.Position = new Vector3(0, 0, -0.5f);
        Assert.Equal(["gate>runner", "runner>gate"], StepContacts());
        // Five moves of 0.1 take the runner from z -0.5 to about 0, inside the gate all the way,
        // so moving within an overlap must not raise it again.
        for (var i = 0; i < 5; i++)
        {
            runner.Position += new Vector3(0, 0, 0.1f);
            Assert.Empty(StepContacts());
        }

        runner.Position = new Vector3(0, 0, 3);
        Assert.Empty(StepContacts());
        runner.Position = Vector3.Zero;
        Assert.Equal(["gate>runner", "runner>gate"], StepContacts());
    }

    [Fact]
    public void EveryActiveAndEnabledListenerOnTheObjectHearsIt()
    {
        var gate = Box("gate", Vector3.Zero).SceneObject;
        // The box already carries one recorder, so this is the gate's second, and the disabled one
        // below is its third. Two enabled recorders give "gate>ball" twice, while the ball's
        // single recorder gives one line.
        gate.AddComponent<ContactRecorder>(r => r.Journal = Journal);
        var switchedOff = gate.AddComponent<ContactRecorder>(r => r.Journal = Journal);
        switchedOff.Enabled = false;
        Sphere("ball", Vector3.Zero);

        Assert.Equal(["ball>gate", "gate>ball", "gate>ball"], StepContacts());
    }

    public enum SwitchOff
    {
        Collider,
        Object,
        Parent,
    }

    /// <summary>
    /// The collider can go out of play by its own flag, by its object or by an inactive parent, and
    /// all three must behave alike. The boxes overlap from the start, so silence while off comes
    /// from the switch and not from distance.
    /// </summary>
    [Theory]
    [InlineData(SwitchOff.Collider)]
    [InlineData(SwitchOff.Object)]
    [InlineData(SwitchOff.Parent)]
    public void SwitchedOffColliderTakesPartInNothingAndStartsAfreshWhenSwitchedOn(SwitchOff how)
    {
        var holder = World.CreateObject("holder");
        Box("gate", Vector3.Zero);
        var runner = Box("runner", Vector3.Zero, parent: holder.Transform);
        void Set(bool on)
        {
            switch (how)
            {
                case SwitchOff.Collider: runner.Enabled = on; break;
                case SwitchOff.Object: runner.SceneObject.SetActive(on); break;
                case SwitchOff.Parent: holder.SetActive(on); break;
            }
        }

        Set(false);
        Assert.Empty(StepContacts());
        Assert.Empty(StepContacts());

        Set(true);
        Assert.Equal(["gate>runner", "runner>gate"], StepContacts());
        Assert.Empty(StepContacts());

        // Off and on again between two steps still forgets the pair.
        Set(false);
        // No step runs while the runner is off here, so the pair has to be forgotten at the switch
        // itself; a comparison made only at step time would see an unbroken overlap and stay
        // silent.
        Set(true);
        Assert.Equal(["gate>runner", "runner>gate"], StepContacts());
    }

    [Fact]
    public void CollidersOfOneObjectOrOfAnObjectAndItsDescendantsNeverContact()
    {
        // Four overlapping boxes form six pairs. Root with its three descendants and left with
        // grandchild are ancestor pairs, which leaves left with right and grandchild with right,
        // told to both sides as four lines. The compound object far away has two colliders of its
        // own and must add nothing.
        var root = Box("root", Vector3.Zero);
        var left = Box("left", Vector3.Zero, parent: root.Transform);
        Box("right", new Vector3(0.5f, 0, 0), parent: root.Transform);
        Box("grandchild", new Vector3(0.5f, 0, 0), parent: left.Transform);
        var compound = Box("compound", new Vector3(50, 0, 0));
        compound.SceneObject.AddComponent<SphereCollider>();

        // Siblings and cousins contact; no object touches its own ancestors or itself.
        Assert.Equal(["grandchild>right", "left>right", "right>grandchild", "right>left"], StepContacts());
    }

    [Fact]
    public void LayerMatrixAndTriggerFlagDecideWhichPairsContact()
    {
        Box("vehicle", Vector3.Zero, layer: "Vehicle");
        Box("obstacle", Vector3.Zero, layer: "Obstacle");
        Box("deposit", Vector3.Zero, layer: "Deposit");
        var solidA = Box("solidA", new Vector3(20, 0, 0));
        var solidB = Box("solidB", new Vector3(20, 0, 0));
        solidA.IsTrigger = false;
        solidB.IsTrigger = false;
        // Set as Vehicle with Deposit and read back below as Deposit with Vehicle: the matrix must
        // be symmetric.
        World.Physics.SetLayersInteract("Vehicle", "Deposit", false);
        // Turning a layer off against itself must not touch its pairs with other layers; the
        // obstacle still meets both the vehicle and the deposit.
        World.Physics.SetLayersInteract("Obstacle", "Obstacle", false);
        Assert.False(World.Physics.LayersInteract(World.Layers.IndexOf("Deposit"), World.Layers.IndexOf("Vehicle")));

        Assert.Equal(["deposit>obstacle", "obstacle>deposit", "obstacle>vehicle", "vehicle>obstacle"], StepContacts());

        // Both changes apply to pairs that already overlap, so those begin now. One trigger of the
        // two is enough for solidA and solidB, and the pairs told in the first step are not
        // repeated.
        World.Physics.SetLayersInteract("Vehicle", "Deposit", true);
        solidB.IsTrigger = true;
        Assert.Equal(["deposit>vehicle", "solidA>solidB", "solidB>solidA", "vehicle>deposit"], StepContacts());
    }

    [Fact]
    public void ListenerMayDestroyOthersDuringDispatch()
    {
        // The killer lies lowest on the sweep axis, so its side of the pair is told first.
        var killer = Box("killer", Vector3.Zero);
        killer.GetComponent<ContactRecorder>()!.Reaction = (_, other) => other.SceneObject.Destroy();
        Box("victim", new Vector3(0.8f, 0, 0));
        Box("third", new Vector3(1.5f, 0, 0));

        // The victim is destroyed before its turn, so neither it nor its later pair with "third" is told.
        Assert.Equal(["killer>victim"], StepContacts());
        Assert.DoesNotContain(World.FindObjectsOfType<ContactRecorder>(), r => r.SceneObject.Name == "victim");
        // Killer and third lie 1.5 apart and do not touch, so with the victim gone nothing is left
        // to tell.
        Assert.Empty(StepContacts());
    }

    [Fact]
    public void ColliderSwitchedOffByTheFirstListenerIsSkippedForTheRestOfTheStep()
    {
        var line = Box("line", new Vector3(0, 0, 10), new Vector3(6, 2, 0.2f));
        line.SceneObject.GetComponent<ContactRecorder>()!.Enabled = false;
        for (var i = 0; i < 3; i++)
        {
            // The segments stand at x -1.5, 0 and 1.5, all within the line's span of -3 to 3, so
            // three pairs are found in one step before the first reaction switches the line off.
            var segment = Box($"segment{i}", new Vector3(i * 1.5f - 1.5f, 0, 10));
            segment.GetComponent<ContactRecorder>()!.Reaction = (_, other) => other.Enabled = false;
        }

        // Three segments reach the line in the same step; only the one told first sees it.
        Assert.Single(StepContacts(), c => c.EndsWith(">line", StringComparison.Ordinal));
        Assert.False(line.Enabled);
        Assert.Empty(StepContacts());

        // Switching on makes all three pairs new again, and the first reaction once more silences
        // the other two.
        line.Enabled = true;
        Assert.Single(StepContacts(), c => c.EndsWith(">line", StringComparison.Ordinal));
    }

    [Fact]
    public void ListenerMayMoveOthersDuringDispatch()
    {
        var pusher = Box("pusher", Vector3.Zero);
        pusher.GetComponent<ContactRecorder>()!.Reaction = (_, other) => other.Transform.Position = new Vector3(0, 0, 100);
        Box("pushed", new Vector3(0.5f, 0, 0));
        Box("landing", new Vector3(0, 0, 100.5f));

        // The contact already found is still delivered; the new place counts from the next step.
        Assert.Equal(["pushed>pusher", "pusher>pushed"], StepContacts());
        Assert.Equal(["landing>pushed", "pushed>landing"], StepContacts());
    }

    [Fact]
    public void InTheWindowAListenerThatThrowsIsLoggedAndTheOthersStillHear()
    {
        // With rethrowing off, an exception from a listener ends in the log and the dispatch goes
        // on. The test after this one leaves the fixture's setting alone and gets the exception
        // out of the step.
        World.RethrowExceptions = false;
        var log = (Platform.Headless.MemoryLogSink)World.Log;
        var faulty = Box("faulty", Vector3.Zero);
        faulty.GetComponent<ContactRecorder>()!.Reaction = (_, _) => throw new InvalidOperationException("listener broke");
        Box("other", Vector3.Zero);

        Assert.Equal(["faulty>other", "other>faulty"], StepContacts());
        Assert.True(log.Contains("listener broke", Platform.Headless.LogChannel.Exception));
        Assert.True(log.Contains("trigger contact FAILED", Platform.Headless.LogChannel.Error));
    }

    [Fact]
    public void HeadlessAListenerThatThrowsFailsTheStep()
    {
        var faulty = Box("faulty", Vector3.Zero);
        faulty.GetComponent<ContactRecorder>()!.Reaction = (_, _) => throw new InvalidOperationException("listener broke");
        Box("other", Vector3.Zero);

        var thrown = Assert.Throws<InvalidOperationException>(() => StepContacts());

        Assert.Equal("listener broke", thrown.Message);
    }

    /// <summary>
    /// The runner touches the gate while its centre is within 0.55 of z 5, half its own depth of 1
    /// plus half of 0.1. Steps of 2 stop at 4 and 6, both 1 away, so without continuous detection
    /// the gate is missed; steps of 7 jump from 0 to 7 and need it too.
    /// </summary>
    public static TheoryData<float, bool, int> Crossings => new()
    {
        // Travel per fixed step, continuous detection, begins raised while crossing a 0.1-thick gate.
        { 0.5f, false, 1 },
        { 0.5f, true, 1 },
        { 2f, false, 0 },
        { 2f, true, 1 },
        { 7f, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void MovingColliderCrossingAThinGate(float travel, bool continuous, int expected)
    {
        Box("gate", new Vector3(0, 0, 5), new Vector3(4, 4, 0.1f));
        var runner = Box("runner", Vector3.Zero);
        runner.Continuous = continuous;
        var positionsAtContact = new List<float>();
        runner.GetComponent<ContactRecorder>()!.Reaction = (self, _) => positionsAtContact.Add(self.Transform.Position.Z);

        // One frame passes with the runner still at z 0, so its first move falls between steps and
        // not before any of them.
        Host.StepFrames(1);
        while (runner.Transform.Position.Z < 20)
        {
            runner.Transform.Position += new Vector3(0, 0, travel);
            Host.Step();
        }

        Assert.Equal(expected, positionsAtContact.Count);
        // The overlap range is 1.1 long, so a shorter step must land inside it. Longer steps may
        // have no overlapping stop at all, and First would then throw. For 0.5 the first hit is
        // 4.5, as 4.0 is still 1 away.
        if (expected == 1 && travel < 1.1f)
        {
            // Raised in the first step that finds it overlapping, not a step late.
            var first = Enumerable.Range(1, 100).Select(i => i * travel).First(z => MathF.Abs(z - 5) <= 0.55f);
            Assert.Equal(first, positionsAtContact[0], 3);
        }
    }
}
