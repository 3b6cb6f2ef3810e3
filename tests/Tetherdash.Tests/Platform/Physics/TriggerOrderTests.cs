/*
 * Pins down the exact order of trigger callbacks while objects are added, removed, switched and
 * reversed. One run builds a track of gates, a sweeper and balls, applies scripted changes before
 * certain steps, and lets the listeners write into a single list. The test first compares two runs
 * with each other, then one with the stored list. Positions, speeds, the order of creation and the
 * step of each change all shape that list, so altering one of them can invalidate the stored
 * entries.
 */
using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Platform.Physics;

public class TriggerOrderTests
{
    /// <summary>Writes every trigger callback its object hears into one list shared by the whole scene.</summary>
    sealed class SharedLog : Component, ITriggerListener
    {
        /// <summary>
        /// Must be set before the first step, since the callbacks write to it unchecked; the Listen
        /// helper in Run does this as it adds the component.
        /// </summary>
        public List<string> log = null!;

        /// <summary>
        /// An entry reads step, listener, event, other object. Both sides of a pair can listen, so
        /// one overlap usually gives two entries, and their order is checked too.
        /// </summary>
        public void OnTriggerEnter(Collider other) => log.Add($"{Time.FixedStepCount} {GameObject.Name} enter {other.GameObject.Name}");
        public void OnTriggerExit(Collider other) => log.Add($"{Time.FixedStepCount} {GameObject.Name} exit {other.GameObject.Name}");
    }

    /// <summary>
    /// Gates along the track and a kinematic sweeper coming the other way; balls fly through at different speeds,
    /// two side by side. Mid-run a gate and a ball are added, a ball is destroyed inside a gate, another is
    /// switched off and on, a gate is switched off and on, and a trigger is made solid and a trigger again.
    /// </summary>
    static List<string> Run()
    {
        var f = new PhysicsFixture();
        var log = new List<string>();
        void Listen(GameObject go) => go.AddComponent<SharedLog>().log = log;
        GameObject Gate(string name, float z)
        {
            var gate = f.Box(name, new Vector3(0, 0, z), new Vector3(6, 6, 2), trigger: true);
            Listen(gate);
            return gate;
        }
        Rigidbody Ball(string name, Vector3 position, float speed)
        {
            // Gravity is off, so a ball keeps its height and speed until something solid or a
            // script change acts on it. That makes its steps computable: right moves 0.4 a step,
            // passes z 8.5 at step 22 and so reaches gateA's face at 9.
            var ball = f.Ball(name, position, gravity: false);
            ball.Velocity = new Vector3(0, 0, speed);
            Listen(ball.GameObject);
            return ball;
        }

        var gateA = Gate("gateA", 10);
        var gateB = Gate("gateB", 20);
        Gate("gateC", 30);
        var sweeper = f.Box("sweeper", new Vector3(0, 0, 45), new Vector3(2, 2, 2), trigger: true);
        var sweeperBody = sweeper.AddComponent<Rigidbody>();
        sweeperBody.IsKinematic = true;
        Listen(sweeper);

        // Made last-first, so the order of making is not the order of ids along the track.
        var slow = Ball("slow", new Vector3(0, -1.5f, 2), 10);
        var right = Ball("right", new Vector3(1.5f, 0, 0), 20);
        Ball("left", new Vector3(-1.5f, 0, 0), 20);
        var fast = Ball("fast", new Vector3(0, 1.5f, -5), 30);

        for (int step = 1; step <= 90; step++)
        {
            // The sweeper's centre is at 45 - 0.5 * step. At step 27 it is at 31.5, so its front
            // at 30.5 is inside gateC, which ends at 31.
            sweeperBody.MovePosition(sweeperBody.Position - new Vector3(0, 0, 0.5f));
            // Changes are made before the step with the same number, so that step already reports
            // most of them: gateA hears slow leave in step 36.
            switch (step)
            {
                case 15: Gate("gateD", 15); break;
                case 20: Ball("late", new Vector3(-1.5f, 1.5f, 5), 25); break;
                // At step 25 fast is at z 10, in the middle of gateA. The gate hears the exit in
                // step 26, one step after the call, and the destroyed ball logs no exit.
                case 25: f.Scene.Destroy(fast.GameObject); break;
                // Only the gate hears this exit, because slow is itself switched off. When slow
                // returns at step 40, still inside, both sides hear a new enter.
                case 36: slow.GameObject.SetActive(false); break;
                case 40: slow.GameObject.SetActive(true); break;
                // Being solid ends the overlap for both sides in step 44, and turning back into a
                // trigger starts a new one in step 45.
                case 44: gateA.GetComponent<BoxCollider>()!.IsTrigger = false; break;
                case 45: gateA.GetComponent<BoxCollider>()!.IsTrigger = true; break;
                // Only the collider goes off here, not the object, so gateB still hears its own
                // exit. By step 49 the sweeper and three balls are in place, and their enters all
                // arrive in that step.
                case 47: gateB.GetComponent<BoxCollider>()!.Enabled = false; break;
                case 49: gateB.GetComponent<BoxCollider>()!.Enabled = true; break;
                // Right is at z 23.6 and turns back, 0.4 a step. It meets gateB from behind at
                // step 65, when its centre reaches 21.2, and later passes gateD and gateA.
                case 60: right.Velocity = new Vector3(0, 0, -20); break;
            }
            f.Steps(1);
        }
        return log;
    }

    [Fact]
    public void Enters_and_exits_come_in_the_same_order_as_ever_as_triggers_and_bodies_come_and_go()
    {
        var log = Run();
        // Comparing two fresh runs first separates the failures: if this fails, the order varies
        // from run to run; if only the next check fails, it is stable but different.
        Assert.Equal(Run(), log);
        Assert.Equal(Expected, log);
    }

    /// <summary>What the scene heard when the body colliders were still gathered and sorted afresh every step.</summary>
    static readonly string[] Expected =
    [
        "22 gateA enter right", "22 right enter gateA", "22 gateA enter left", "22 left enter gateA",
        "23 gateA enter fast", "23 fast enter gateA",
        "26 gateA enter late", "26 late enter gateA", "26 gateA exit fast",
        "27 gateC enter sweeper", "27 sweeper enter gateC",
        "29 gateA exit right", "29 right exit gateA", "29 gateA exit left", "29 left exit gateA",
        "33 gateA enter slow", "33 slow enter gateA", "33 gateA exit late", "33 late exit gateA",
        "34 gateD enter right", "34 right enter gateD", "34 gateD enter left", "34 left enter gateD",
        "34 gateC exit sweeper", "34 sweeper exit gateC",
        "36 gateD enter late", "36 late enter gateD", "36 gateA exit slow",
        "40 gateA enter slow", "40 slow enter gateA",
        "42 gateD exit right", "42 right exit gateD", "42 gateD exit left", "42 left exit gateD",
        "43 gateD exit late", "43 late exit gateD",
        "44 gateA exit slow", "44 slow exit gateA",
        "45 gateA enter slow", "45 slow enter gateA",
        "46 gateB enter late", "46 late enter gateB",
        "47 gateB exit late", "47 late exit gateB",
        "49 sweeper enter gateB", "49 gateB enter sweeper", "49 sweeper enter right", "49 right enter sweeper",
        "49 sweeper enter left", "49 left enter sweeper", "49 gateB enter right", "49 right enter gateB",
        "49 gateB enter left", "49 left enter gateB", "49 gateB enter late", "49 late enter gateB",
        "52 sweeper exit right", "52 right exit sweeper", "52 sweeper exit left", "52 left exit sweeper",
        "53 gateB exit late", "53 late exit gateB",
        "54 sweeper exit gateB", "54 gateB exit sweeper", "54 gateB exit right", "54 right exit gateB",
        "54 gateB exit left", "54 left exit gateB",
        "57 gateD enter sweeper", "57 sweeper enter gateD",
        "64 gateD exit sweeper", "64 sweeper exit gateD",
        "65 gateB enter right", "65 right enter gateB",
        "66 gateC enter late", "66 late enter gateC",
        "67 gateA enter sweeper", "67 sweeper enter gateA",
        "72 gateC enter left", "72 left enter gateC", "72 gateB exit right", "72 right exit gateB",
        "73 gateC exit late", "73 late exit gateC",
        "74 gateA exit sweeper", "74 sweeper exit gateA",
        "77 gateD enter right", "77 right enter gateD",
        "79 gateC exit left", "79 left exit gateC",
        "85 gateD exit right", "85 right exit gateD",
        "90 gateA enter right", "90 right enter gateA",
    ];
}
