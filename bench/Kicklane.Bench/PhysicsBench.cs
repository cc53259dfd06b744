using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Kicklane.Platform;
using Kicklane.Platform.Hosting;
using Kicklane.Platform.Physics;

namespace Kicklane.Bench;

/// <summary>
/// Steps one scene (the enemies' ragdolls, loose boxes and capsules, a ground) through our physics layer and through
/// bare Jitter2 built the same way, in alternating blocks, and reports the time per step of each and their ratio. Every block
/// puts everything back where it started and flings it with the same velocities in both, so each block replays
/// the same flight, crash and settling. Then the game's own scene (<see cref="GamePhysicsBench"/>): our physics step
/// against Jitter2's step inside it; the goal holds when both ratios are within the limit.
/// </summary>
public static class PhysicsBench
{
    private const int Ragdolls = 40;
    private const int LooseBodies = 150;
    private const int WarmUpRounds = 2;
    private const int Rounds = 10;
    private const int StepsPerRound = 200;
    private const float Dt = GameClock.FixedDeltaTime;
    private const float BoxSize = 0.5f;
    private const float CapsuleRadius = 0.2f;
    private const float CapsuleHeight = 0.8f;
    private const float LooseMass = 1f;
    private const float AngularDrag = 0.05f;

    public static BenchResult Run()
    {
        using var ours = new OurScene();
        using var bare = new BareScene();
        Console.WriteLine($"scene: {Ragdolls} ragdolls of {RagdollRig.Table.Limbs.Count} limbs, {LooseBodies} loose boxes and capsules, a ground");
        Console.WriteLine($"{PhysicsWorld.DefaultSubsteps} substeps, {PhysicsWorld.DefaultSolverIterations} solver and " +
                          $"{PhysicsWorld.DefaultRelaxationIterations} relaxation iterations, single-threaded, {Dt * 1000:0} ms steps");

        for (var round = 0; round < WarmUpRounds; round++)
        {
            ours.Kick(round);
            ours.Steps(StepsPerRound);
            bare.Kick(round);
            bare.Steps(StepsPerRound);
        }

        var oursTotal = new Sample();
        var bareTotal = new Sample();
        for (var round = 0; round < Rounds; round++)
        {
            var kick = WarmUpRounds + round;
            ours.Kick(kick);
            var o = Measure(ours, s => s.Steps(StepsPerRound));
            bare.Kick(kick);
            var b = Measure(bare, s => s.Steps(StepsPerRound));
            oursTotal += o;
            bareTotal += b;
            Console.WriteLine($"round {round + 1,2}: ours {PerStepMs(o.Seconds, StepsPerRound):0.000} ms/step, bare {PerStepMs(b.Seconds, StepsPerRound):0.000} ms/step; " +
                              $"allocated: ours {o.Bytes} bytes ({o.Bytes - o.JitterBytes} outside Jitter2's step), bare {b.Bytes}");
        }
        if (ours.FixedSteps != (WarmUpRounds + Rounds) * StepsPerRound)
        {
            throw new InvalidOperationException($"expected one fixed step per frame, ran {ours.FixedSteps}");
        }

        const int steps = Rounds * StepsPerRound;
        Console.WriteLine($"ours: {PerStepMs(oursTotal.Seconds, steps):0.000} ms/step, {oursTotal.Bytes / (double)steps:0.##} bytes/step, " +
                          $"{(oursTotal.Bytes - oursTotal.JitterBytes) / (double)steps:0.##} of them outside Jitter2's step");
        Console.WriteLine($"bare: {PerStepMs(bareTotal.Seconds, steps):0.000} ms/step, {bareTotal.Bytes / (double)steps:0.##} bytes/step " +
                          "(Jitter2 grows its pools while contacts and islands reach new highs)");

        // Steady play: the loose bodies are pushed about every step, on the ground among the fallen ragdolls.
        Steady(ours, 0, SteadySettleSteps);
        Steady(bare, 0, SteadySettleSteps);
        var oursSteady = Measure(ours, s => Steady(s, SteadySettleSteps, SteadySteps));
        var bareSteady = Measure(bare, s => Steady(s, SteadySettleSteps, SteadySteps));
        Console.WriteLine($"steady play, {SteadySteps} steps, {ours.AwakeCount} of {ours.BodyCount} bodies awake: " +
                          $"ours {(oursSteady.Bytes - oursSteady.JitterBytes) / (double)SteadySteps:0.##} bytes/step outside Jitter2's step " +
                          $"and {oursSteady.JitterBytes / (double)SteadySteps:0.##} inside it, bare {bareSteady.Bytes / (double)SteadySteps:0.##} bytes/step");
        var result = new BenchResult("physics");
        var synthetic = oursTotal.Seconds / bareTotal.Seconds;
        result.Figure("our layer / bare Jitter2, ragdolls and loose bodies mirrored", $"{synthetic:0.000}");

        var inGame = new List<double>();
        for (var run = 0; run < GameRuns; run++)
        {
            var (o, j, n, level) = GamePhysicsBench.Run();
            Console.WriteLine($"{level}, pilot playing, {n} steps: our physics step {o * 1000 / n:0.000} ms, Jitter2's step inside it {j * 1000 / n:0.000} ms");
            inGame.Add(o / j);
        }
        result.Figure("our physics step / Jitter2's step inside it, the game's own scene", Stats.Spread(inGame, "0.000", ""));
        var ratio = Stats.Median(inGame);
        result.Goals.Add(new Goal("physics-ratio", $"{Stats.Spread(inGame, "0.000", "")}in the game's scene ({synthetic:0.000} mirrored)", "1.10",
            ratio <= RatioLimit && synthetic <= RatioLimit));
        return result;
    }

    private const int GameRuns = 3;
    private const double RatioLimit = 1.10;
    private const int SteadySettleSteps = 500;
    private const int SteadySteps = 1000;

    private static double PerStepMs(double seconds, int steps) => seconds * 1000.0 / steps;

    private static Sample Measure(IScene scene, Action<IScene> run)
    {
        var jitterBytes = scene.JitterBytes;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        run(scene);
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return new Sample(seconds, GC.GetAllocatedBytesForCurrentThread() - bytes, scene.JitterBytes - jitterBytes);
    }

    private static void Steady(IScene scene, int firstStep, int steps)
    {
        for (var i = firstStep; i < firstStep + steps; i++)
        {
            scene.Push(i);
            scene.Steps(1);
        }
    }

    private readonly record struct Sample(double Seconds, long Bytes, long JitterBytes)
    {
        public static Sample operator +(Sample a, Sample b) => new(a.Seconds + b.Seconds, a.Bytes + b.Bytes, a.JitterBytes + b.JitterBytes);
    }

    /// <summary>Counts what Jitter2 allocates inside its own steps, to tell it from what the code around it allocates.</summary>
    private sealed class JitterAllocations
    {
        private long _stepStart;

        public JitterAllocations(World world)
        {
            world.PreStep += _ => _stepStart = GC.GetAllocatedBytesForCurrentThread();
            world.PostStep += _ => Bytes += GC.GetAllocatedBytesForCurrentThread() - _stepStart;
        }

        public long Bytes { get; private set; }
    }

    /// <summary>The push on loose body i at a step of steady play, turning slowly.</summary>
    private static Vector3 Push(int i, int step)
    {
        var angle = step * 0.01f + i;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 6f;
    }

    /// <summary>Where each limb of the table stands above the feet in the rest pose.</summary>
    private static readonly Vector3[] LimbRest = RestPositions(RagdollRig.Table);

    private static Vector3[] RestPositions(RagdollTable table)
    {
        var rest = new Vector3[table.Limbs.Count];
        for (var i = 0; i < rest.Length; i++)
        {
            var limb = table.Limbs[i];
            var parent = table.IndexOf(limb.Parent);
            rest[i] = (parent >= 0 ? rest[parent] : Vector3.Zero) + limb.Pivot;
        }
        return rest;
    }

    /// <summary>Where ragdoll r stands and loose body i starts, the same in both scenes.</summary>
    private static Vector3 RagdollFeet(int r) => new((r % 8 - 3.5f) * 3f, 0.05f, (r / 8 - 2f) * 3f);

    private static Vector3 LoosePosition(int i) => new((i % 10 - 4.5f) * 2.2f, 3f + i / 50 * 1.5f, (i / 10 % 5 - 2f) * 3f + 1.5f);

    private static bool IsBox(int i) => i % 2 == 0;

    /// <summary>The fling of ragdoll or loose body number i at the start of a round.</summary>
    private static Vector3 Fling(int i, int round) =>
        new(4f * MathF.Sin(i * 1.7f + round), 5f + i % 3, 4f * MathF.Cos(i * 2.3f + round * 0.7f));

    private interface IScene
    {
        /// <summary>Bytes allocated inside Jitter2's steps so far.</summary>
        long JitterBytes { get; }

        void Steps(int count);

        void Push(int step);
    }

    /// <summary>The scene in our engine: scene objects with bodies, colliders and joints, stepped by frames.</summary>
    private sealed class OurScene : IScene, IDisposable
    {
        private readonly Runtime _runtime = ShippedModules.CreateRuntime();
        private readonly HeadlessHost _host;
        private readonly List<Ragdoll> _ragdolls = [];
        private readonly List<Body> _loose = [];
        private readonly long _firstStep;
        private readonly JitterAllocations _jitter;

        public OurScene()
        {
            _host = new HeadlessHost(_runtime, Dt);
            var ground = new SceneObject(_runtime, "Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            for (var r = 0; r < Ragdolls; r++)
            {
                _ragdolls.Add(RagdollBuilder.Build(RagdollRig.Table, RagdollFeet(r)));
            }
            for (var i = 0; i < LooseBodies; i++)
            {
                var o = new SceneObject(_runtime, IsBox(i) ? "Box" : "Capsule");
                o.Transform.Position = LoosePosition(i);
                var body = o.AddComponent<Body>();
                body.Mass = LooseMass;
                body.AngularDrag = AngularDrag;
                _loose.Add(body);
                if (IsBox(i))
                    o.AddComponent<BoxCollider>().Size = new Vector3(BoxSize);
                else
                {
                    var capsule = o.AddComponent<CapsuleCollider>();
                    capsule.Radius = CapsuleRadius;
                    capsule.Height = CapsuleHeight;
                }
            }
            _firstStep = _runtime.Clock.FixedStepCount;
            _jitter = new JitterAllocations(_runtime.Physics.Simulation);
        }

        public long JitterBytes => _jitter.Bytes;

        public long FixedSteps => _runtime.Clock.FixedStepCount - _firstStep;

        public int BodyCount => _runtime.Physics.BodyCount;

        public int AwakeCount
        {
            get
            {
                var awake = 0;
                foreach (var ragdoll in _ragdolls)
                {
                    foreach (var limb in ragdoll.Limbs)
                        awake += limb.IsSleeping ? 0 : 1;
                }
                foreach (var body in _loose)
                    awake += body.IsSleeping ? 0 : 1;
                return awake;
            }
        }

        public void Kick(int round)
        {
            for (var r = 0; r < _ragdolls.Count; r++)
            {
                var fling = Fling(r, round);
                var bodies = _ragdolls[r].Limbs;
                for (var i = 0; i < bodies.Count; i++)
                {
                    Restart(bodies[i], RagdollFeet(r) + LimbRest[i]);
                    bodies[i].AddForce(fling, ForceMode.VelocityChange);
                }
            }
            for (var i = 0; i < _loose.Count; i++)
            {
                Restart(_loose[i], LoosePosition(i));
                _loose[i].AddForce(Fling(Ragdolls + i, round), ForceMode.VelocityChange);
            }
        }

        private static void Restart(Body body, Vector3 position)
        {
            body.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        public void Steps(int count) => _host.RunFrames(count);

        public void Push(int step)
        {
            for (var i = 0; i < _loose.Count; i++)
                _loose[i].AddForce(PhysicsBench.Push(i, step));
        }

        public void Dispose() => _runtime.Dispose();
    }

    /// <summary>The same scene built directly on Jitter2, as the physics layer configures its world.</summary>
    private sealed class BareScene : IScene, IDisposable
    {
        private readonly World _world = new();
        private readonly List<RigidBody[]> _ragdolls = [];
        private readonly List<RigidBody> _loose = [];
        private readonly List<RigidBody> _limbs = [];
        private readonly List<int> _slowSteps = [];
        private readonly List<bool> _flying = [];
        private readonly JitterAllocations _jitter;

        public BareScene()
        {
            _jitter = new JitterAllocations(_world);
            PhysicsWorld.Configure(_world);
            _world.DynamicTree.Filter = Pairs;
            // Our bodies' drag as the damping per step that Jitter2 takes.
            var angularDamping = Body.StepDamping(AngularDrag);
            var table = RagdollRig.Table;
            var limbDamping = (Body.StepDamping(table.Drag), Body.StepDamping(table.AngularDrag));

            var ground = _world.CreateRigidBody();
            ground.AddShape(new BoxShape(400f, 1f, 400f));
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.MotionType = MotionType.Static;

            var limbs = table.Limbs;
            for (var r = 0; r < Ragdolls; r++)
            {
                var feet = RagdollFeet(r);
                var bodies = new RigidBody[limbs.Count];
                for (var i = 0; i < limbs.Count; i++)
                {
                    var limb = limbs[i];
                    var parentIndex = table.IndexOf(limb.Parent);
                    var body = _world.CreateRigidBody();
                    body.Tag = new LimbInfo(r, i, parentIndex);
                    body.Position = ToJ(feet + LimbRest[i]);
                    body.AddShape(LimbShape(limb));
                    body.SetMassInertia(limb.Mass);
                    body.Damping = limbDamping;
                    _limbs.Add(body);
                    _slowSteps.Add(0);
                    _flying.Add(false);
                    bodies[i] = body;
                    if (parentIndex < 0)
                        continue;
                    var parent = bodies[parentIndex];
                    // The joint is at the limb's pivot, the body's origin.
                    var anchor = body.Position;
                    var axis = ToJ(limb.TwistAxis);
                    _world.CreateConstraint<BallSocket>(parent, body).Initialize(anchor);
                    _world.CreateConstraint<ConeLimit>(parent, body).Initialize(axis, AngularLimit.FromDegree(0f, limb.SwingLimit));
                    _world.CreateConstraint<TwistAngle>(parent, body).Initialize(axis, axis, AngularLimit.FromDegree(-limb.TwistLimit, limb.TwistLimit));
                }
                _ragdolls.Add(bodies);
            }
            for (var i = 0; i < LooseBodies; i++)
            {
                var body = _world.CreateRigidBody();
                body.Position = ToJ(LoosePosition(i));
                body.AddShape(IsBox(i) ? new BoxShape(BoxSize) : new CapsuleShape(CapsuleRadius, CapsuleHeight - 2f * CapsuleRadius));
                body.SetMassInertia(LooseMass);
                body.Damping = (0f, angularDamping);
                _loose.Add(body);
            }
        }

        public long JitterBytes => _jitter.Bytes;

        public int AwakeCount
        {
            get
            {
                var awake = 0;
                foreach (var ragdoll in _ragdolls)
                {
                    foreach (var limb in ragdoll)
                        awake += limb.IsActive ? 1 : 0;
                }
                foreach (var body in _loose)
                    awake += body.IsActive ? 1 : 0;
                return awake;
            }
        }

        public void Kick(int round)
        {
            for (var r = 0; r < _ragdolls.Count; r++)
            {
                var fling = ToJ(Fling(r, round));
                var bodies = _ragdolls[r];
                for (var i = 0; i < bodies.Length; i++)
                {
                    Restart(bodies[i], RagdollFeet(r) + LimbRest[i]);
                    bodies[i].Velocity += fling;
                }
            }
            for (var i = 0; i < _loose.Count; i++)
            {
                Restart(_loose[i], LoosePosition(i));
                _loose[i].Velocity += ToJ(Fling(Ragdolls + i, round));
            }
        }

        private static void Restart(RigidBody body, Vector3 position)
        {
            body.Position = ToJ(position);
            body.Orientation = JQuaternion.Identity;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }

        public void Steps(int count)
        {
            for (var i = 0; i < count; i++)
            {
                UpdateFlight();
                _world.Step(Dt, multiThread: false);
            }
        }

        /// <summary>
        /// Our limbs are continuous bodies, which the layer sweeps only while they fly; the same rule here, so both
        /// scenes sweep the same bodies in the same steps.
        /// </summary>
        private void UpdateFlight()
        {
            for (var i = 0; i < _limbs.Count; i++)
            {
                var body = _limbs[i];
                var squared = body.Velocity.LengthSquared() + body.AngularVelocity.LengthSquared() * (Body.SurfaceReach * Body.SurfaceReach);
                var slow = squared >= Body.FlightSpeed * Body.FlightSpeed ? 0 : _slowSteps[i] + 1;
                _slowSteps[i] = slow;
                var flying = _flying[i] ? body.IsActive && slow < Body.SettleSteps : slow == 0;
                if (flying == _flying[i])
                    continue;
                _flying[i] = flying;
                body.EnableCcd = flying;
            }
        }

        /// <summary>A force for one step, as our layer applies it: a velocity change before the step.</summary>
        public void Push(int step)
        {
            for (var i = 0; i < _loose.Count; i++)
                _loose[i].Velocity += ToJ(PhysicsBench.Push(i, step) * (Dt / LooseMass));
        }

        public void Dispose() => _world.Dispose();

        /// <summary>The limb's shape around its centre, in the frame of the body whose origin is the pivot.</summary>
        private static RigidBodyShape LimbShape(RagdollLimb limb)
        {
            RigidBodyShape shape = limb.Shape switch
            {
                Kicklane.Platform.Physics.LimbShape.Box => new BoxShape(ToJ(limb.Size)),
                Kicklane.Platform.Physics.LimbShape.Sphere => new SphereShape(limb.Size.X),
                _ => new CapsuleShape(limb.Size.X, MathF.Max(0f, limb.Size.Y - 2f * limb.Size.X)),
            };
            return limb.Centre == Vector3.Zero ? shape : new TransformedShape(shape, ToJ(limb.Centre));
        }

        /// <summary>Shapes of one body, and limbs joined to each other, do not collide.</summary>
        private static bool Pairs(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb)
                return true;
            if (sa.RigidBody == sb.RigidBody)
                return false;
            if (sa.RigidBody.Tag is not LimbInfo la || sb.RigidBody.Tag is not LimbInfo lb || la.Ragdoll != lb.Ragdoll)
                return true;
            return la.Parent != lb.Index && lb.Parent != la.Index;
        }

        private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

        private sealed record LimbInfo(int Ragdoll, int Index, int Parent);
    }
}
