/*
 * Routes the requests of a shared test to either the user's or the computer's classes. A test gets
 * a Side from its name and uses the instance members to create objects and reach the fixture's
 * roster; the static members take a ball or carrier and pick the family from its type. Both routes
 * end in the abstract Family, whose generic subclass answers what the shared contracts cover,
 * while two sealed classes supply the rest by casting to their own types. Ball and carrier must
 * come from the same side, as a mixed pair fails with an InvalidCastException.
 */
using System.Numerics;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Tests.Possession;

/// <summary>
/// One side of the possession fixture (the user's ball, carriers and roster, or the computer's), seen through what
/// both sides offer, so that a test of a shared mechanism runs over both as a table.
/// </summary>
/// <remarks>
/// <para>The computer's carriers look for team-mates behind them: <see cref="Ahead"/> turns a spot in front of a
/// searcher facing +z into the same spot in the computer's cone, so one table of positions serves both.</para>
/// <para>What both families offer through their shared contracts (<see cref="IBall{TCarrier}"/>,
/// <see cref="ICarrier{TBall}"/>, <see cref="ICarrierRoster{TCarrier}"/>) is written once, in
/// <see cref="Family{TBall, TCarrier, TRoster}"/>; the rest (each class's own events and fields) once per family. The
/// static helpers find the family from the object they are handed.</para>
/// </remarks>
internal sealed class Side
{
    /// <summary>
    /// Constants, so that the switch in Of can match on them. They are also the values that theory
    /// rows carry, and so what appears in the test names.
    /// </summary>
    public const string User = "user";
    public const string Computer = "computer";

    /// <summary>
    /// One instance of each family serves every Side and every static helper. That works because
    /// the families have no fields: whatever they act on arrives as an argument, so tests cannot
    /// influence each other through them.
    /// </summary>
    private static readonly Family users = new UserFamily();
    private static readonly Family computers = new ComputerFamily();
    private readonly Family family;

    /// <summary>
    /// Private, so a Side is obtained through Of and its flag and family always agree.
    /// </summary>
    private Side(bool computer)
    {
        IsComputer = computer;
        family = computer ? computers : users;
    }

    /// <summary>
    /// Builds a new set of rows at each read, so a test class that adds rows to its copy leaves the
    /// others alone.
    /// </summary>
    public static TheoryData<string> Both => new() { User, Computer };

    public bool IsComputer { get; }

    /// <summary>
    /// The match is exact: "User" with a capital, or null, falls through to the exception instead
    /// of quietly choosing a side.
    /// </summary>
    public static Side Of(string name) => name switch
    {
        User => new Side(computer: false),
        Computer => new Side(computer: true),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "a side is \"user\" or \"computer\""),
    };

    /// <summary>Where a spot in front of a searcher facing +z lies for this side's cone.</summary>
    public Vector3 Ahead(Vector3 p) => IsComputer ? new Vector3(p.X, p.Y, -p.Z) : p;

    /// <summary>A listened carrier (see <see cref="PossessionFixture"/>); <paramref name="colliderRadius"/> sizes its sphere.</summary>
    public ICarrier Carrier(PossessionFixture f, string name, Vector3 position, float colliderRadius = 0.4f)
    {
        // The radius is set inside the configure callback, so the carrier's object must already
        // have its SphereCollider when that callback runs; without one the lambda would fail on
        // null.
        ArgumentNullException.ThrowIfNull(f);
        return family.Carrier(f, name, position, c => c.SceneObject.GetBehaviour<SphereCollider>()!.Radius = colliderRadius);
    }

    /// <summary>A listened ball with a model and a trigger sphere.</summary>
    public Behaviour Ball(PossessionFixture f, Vector3 position, float speed = 10f)
    {
        ArgumentNullException.ThrowIfNull(f);
        return family.Ball(f, position, speed);
    }

    /// <summary>
    /// Of(ball) here is the private overload taking an object, which returns a Family. The public
    /// overload taking a string returns a Side, so the static type of the argument decides which
    /// one is called.
    /// </summary>
    public static void Warp(Behaviour ball, ICarrier carrier) => Of(ball).Warp(ball, carrier);

    public static void Move(Behaviour ball, ICarrier carrier) => Of(ball).Move(ball, carrier);

    /// <summary>The carrier the ball names, as the field stands.</summary>
    public static ICarrier? CarrierOf(Behaviour ball) => Of(ball).CarrierOf(ball);

    /// <summary>The ball the carrier holds, as the field stands.</summary>
    public static Behaviour? BallOf(ICarrier carrier) => Of(carrier).BallOf(carrier);

    /// <summary>
    /// Reads the blockedTrigger flag of the ball as it stands at the moment of the call.
    /// </summary>
    public static bool Blocked(Behaviour ball) => Of(ball).Blocked(ball);

    public static SceneObject Model(Behaviour ball) => Of(ball).Model(ball);

    public static void Detach(Behaviour ball) => Of(ball).Detach(ball);

    /// <summary>Listens to the ball's detach and change-of-carrier events, in that order of attachment.</summary>
    public static void Listen(Behaviour ball, Action detached, Action changed) => Of(ball).Listen(ball, detached, changed);

    /// <summary>Listens to a carrier's ball-received event.</summary>
    public static void OnReceived(ICarrier carrier, Action received) => Of(carrier).OnReceived(carrier, received);

    /// <summary>Listens to a carrier's tackle event.</summary>
    public static void OnCaught(ICarrier carrier, Action<ICarrier> caught) => Of(carrier).OnCaught(carrier, caught);

    /// <summary>
    /// Calls the trigger handler directly, so a test can choose the moment and the collider of a
    /// touch without moving bodies or running physics. It needs no family, because the cast to
    /// ITriggerListener fits the balls of both sides.
    /// </summary>
    public static void Touch(Behaviour ball, Collider other) => ((ITriggerListener)ball).OnTriggerEnter(other);

    /// <summary>
    /// Leaving the radius out is not the same as passing zero: null selects the carrier's own
    /// overload without a radius, and a given number the one that takes it.
    /// </summary>
    public static IReadOnlyList<ICarrier> InRange(ICarrier searcher, float angle, float? radius = null) => Of(searcher).InRange(searcher, angle, radius);

    public static ICarrier? Closest(ICarrier searcher, float angle) => Of(searcher).Closest(searcher, angle);

    /// <summary>
    /// Adds the carrier to this side's roster. The carrier has to be of the same side, because the
    /// family casts it to its own class.
    /// </summary>
    public void Enlist(PossessionFixture f, ICarrier carrier) => family.Enlist(Fixture(f), carrier);

    /// <summary>Opens this side's roster for a play with the given ball.</summary>
    public void Open(PossessionFixture f, Behaviour ball, bool open = true)
    {
        // The ball is checked here because its SceneObject is read on the next line; the roster
        // receives that object and not the ball component.
        ArgumentNullException.ThrowIfNull(ball);
        family.Open(Fixture(f), ball.SceneObject, open);
    }

    public void InitialStart(PossessionFixture f) => family.InitialStart(Fixture(f));

    public void Clear(PossessionFixture f) => family.Clear(Fixture(f));

    /// <summary>The roster's list itself.</summary>
    public IReadOnlyList<ICarrier> Carriers(PossessionFixture f) => family.Carriers(Fixture(f));

    public ICarrier? CurrentCarrier(PossessionFixture f) => family.CurrentCarrier(Fixture(f));

    /// <summary>
    /// Returns what the roster's GetCarrierObjects gives, the scene objects and not the carrier
    /// components.
    /// </summary>
    public List<SceneObject> CarrierObjects(PossessionFixture f) => family.CarrierObjects(Fixture(f));

    /// <summary>
    /// Null when the roster's checker field holds no routine, so a test can tell "none was started"
    /// from "started and finished".
    /// </summary>
    public Routine? Checker(PossessionFixture f) => family.Checker(Fixture(f));

    public bool IsOpen(PossessionFixture f) => family.IsOpen(Fixture(f));

    public Behaviour? RosterBall(PossessionFixture f) => family.RosterBall(Fixture(f));

    /// <summary>
    /// Returns its argument after the check, which lets one-line members test for null within an
    /// expression. The family methods can then use the fixture without checking it again.
    /// </summary>
    private static PossessionFixture Fixture(PossessionFixture f)
    {
        ArgumentNullException.ThrowIfNull(f);
        return f;
    }

    // The family a ball or carrier belongs to.
    private static Family Of(object o) => o is Game.Possession.Ball or BallCarrier ? users : computers;

    /// <summary>What a test asks of one family of twins.</summary>
    private abstract class Family
    {
        /// <summary>
        /// The callback takes a Behaviour because that is the base class the two carrier types
        /// share; a test that needs fields of one class configures the carrier through the fixture
        /// instead.
        /// </summary>
        public abstract ICarrier Carrier(PossessionFixture f, string name, Vector3 position, Action<Behaviour> configure);

        public abstract Behaviour Ball(PossessionFixture f, Vector3 position, float speed);

        public abstract void Warp(Behaviour ball, ICarrier carrier);

        public abstract void Move(Behaviour ball, ICarrier carrier);

        public abstract ICarrier? CarrierOf(Behaviour ball);

        public abstract Behaviour? BallOf(ICarrier carrier);

        public abstract bool Blocked(Behaviour ball);

        public abstract SceneObject Model(Behaviour ball);

        public abstract void Detach(Behaviour ball);

        /// <summary>
        /// Takes plain actions, so the caller need not know the event types of either ball class.
        /// </summary>
        public abstract void Listen(Behaviour ball, Action detached, Action changed);

        public abstract void OnReceived(ICarrier carrier, Action received);

        public abstract void OnCaught(ICarrier carrier, Action<ICarrier> caught);

        /// <summary>
        /// Implementations must keep the meaning of null as "use the overload without a radius",
        /// since the default belongs to the carrier and not to this class.
        /// </summary>
        public abstract IReadOnlyList<ICarrier> InRange(ICarrier searcher, float angle, float? radius);

        public abstract ICarrier? Closest(ICarrier searcher, float angle);

        public abstract void Enlist(PossessionFixture f, ICarrier carrier);

        public abstract void Open(PossessionFixture f, SceneObject ball, bool open);

        public abstract void InitialStart(PossessionFixture f);

        public abstract void Clear(PossessionFixture f);

        public abstract IReadOnlyList<ICarrier> Carriers(PossessionFixture f);

        public abstract ICarrier? CurrentCarrier(PossessionFixture f);

        public abstract List<SceneObject> CarrierObjects(PossessionFixture f);

        public abstract Routine? Checker(PossessionFixture f);

        public abstract bool IsOpen(PossessionFixture f);

        public abstract Behaviour? RosterBall(PossessionFixture f);
    }

    /// <summary>What both families offer through the contracts their twins share.</summary>
    private abstract class Family<TBall, TCarrier, TRoster> : Family
        where TBall : Behaviour, IBall<TCarrier>
        where TCarrier : Behaviour, ICarrier<TBall>
        where TRoster : ICarrierRoster<TCarrier>
    {
        /// <summary>
        /// Sealed, so a concrete family cannot give one of these calls a meaning of its own and
        /// both sides stay comparable. The casts do the type check: a user's ball handed a
        /// computer's carrier picks the user's family and then fails on the carrier.
        /// </summary>
        public sealed override void Warp(Behaviour ball, ICarrier carrier) => ((TBall)ball).WarpToCarrier((TCarrier)carrier);

        public sealed override void Move(Behaviour ball, ICarrier carrier) => ((TBall)ball).MoveToCarrier((TCarrier)carrier);

        public sealed override ICarrier? CarrierOf(Behaviour ball) => ((TBall)ball).Carrier;

        /// <summary>
        /// Goes through HeldBall of the shared contract, and gives null for a carrier without a
        /// ball.
        /// </summary>
        public sealed override Behaviour? BallOf(ICarrier carrier) => ((TCarrier)carrier).HeldBall;

        /// <summary>
        /// Hands the list on without copying it; a read-only list of a carrier class can be read as
        /// one of ICarrier. A test that needs the state at a certain moment, such as during a
        /// detach event, must read the count right then.
        /// </summary>
        public sealed override IReadOnlyList<ICarrier> Carriers(PossessionFixture f) => Roster(f).GetBallCarriers();

        /// <summary>
        /// The one hook the generic layer needs from a concrete family: which of the fixture's two
        /// rosters is its own.
        /// </summary>
        protected abstract TRoster Roster(PossessionFixture f);
    }

    /// <summary>
    /// Binds the contracts to the user's classes and to the fixture's Roster. ComputerFamily below
    /// mirrors it member by member, so a new abstract member in Family has to be answered in both.
    /// </summary>
    private sealed class UserFamily : Family<Ball, BallCarrier, CarrierManager>
    {
        /// <summary>
        /// A callback written for Behaviour is accepted where one for BallCarrier is expected,
        /// because action parameters are contravariant; no wrapper is needed.
        /// </summary>
        public override ICarrier Carrier(PossessionFixture f, string name, Vector3 position, Action<Behaviour> configure) =>
            f.Carrier(name, position, configure: configure);

        public override Behaviour Ball(PossessionFixture f, Vector3 position, float speed) => f.Ball(position, speed);

        public override bool Blocked(Behaviour ball) => ((Ball)ball).blockedTrigger;

        public override SceneObject Model(Behaviour ball) => ((Ball)ball).model!;

        public override void Detach(Behaviour ball) => ((Ball)ball).DetachBall();

        /// <summary>
        /// The lambdas are not kept anywhere, so a listener added here cannot be taken off again
        /// and stays for as long as the ball does. Tests that listen should therefore do so once
        /// per ball.
        /// </summary>
        public override void Listen(Behaviour ball, Action detached, Action changed)
        {
            var b = (Ball)ball;
            b.OnBallDetachedEvent += () => detached();
            b.OnBallChangedCarrier += () => changed();
        }

        public override void OnReceived(ICarrier carrier, Action received) => ((BallCarrier)carrier).OnBallReceivedEvent += () => received();

        /// <summary>
        /// Passes on the caught carrier as an ICarrier, so the handler can ask for his state at
        /// that very moment.
        /// </summary>
        public override void OnCaught(ICarrier carrier, Action<ICarrier> caught) => ((BallCarrier)carrier).OnGotCaughtEvent += x => caught(x);

        /// <summary>
        /// The pattern unwraps the optional radius: a value, zero included, goes to the overload
        /// with two arguments, null to the one with the angle alone.
        /// </summary>
        public override IReadOnlyList<ICarrier> InRange(ICarrier searcher, float angle, float? radius) =>
            radius is { } r ? ((BallCarrier)searcher).GetBallCarriersInRange(angle, r) : ((BallCarrier)searcher).GetBallCarriersInRange(angle);

        public override ICarrier? Closest(ICarrier searcher, float angle) => ((BallCarrier)searcher).GetClosestBallCarrierInRange(angle);

        public override void Enlist(PossessionFixture f, ICarrier carrier) => f.Roster.AddCarrier((BallCarrier)carrier);

        /// <summary>
        /// SetInitial takes the flag before the ball, the reverse of the order used here.
        /// </summary>
        public override void Open(PossessionFixture f, SceneObject ball, bool open) => f.Roster.SetInitial(open, ball);

        public override void InitialStart(PossessionFixture f) => f.Roster.InitialStart();

        public override void Clear(PossessionFixture f) => f.Roster.Clear();

        /// <summary>
        /// Reads the field itself, so a test sees the roster's stored state without going through
        /// GetCurrentCarrier.
        /// </summary>
        public override ICarrier? CurrentCarrier(PossessionFixture f) => f.Roster.currentCarrier;

        public override List<SceneObject> CarrierObjects(PossessionFixture f) => f.Roster.GetCarrierObjects();

        public override Routine? Checker(PossessionFixture f) => f.Roster.checker;

        public override bool IsOpen(PossessionFixture f) => f.Roster.isOpen;

        /// <summary>
        /// Gives the ball component the roster has stored, whereas Open hands the roster a scene
        /// object; comparing the two means comparing this result with the component.
        /// </summary>
        public override Behaviour? RosterBall(PossessionFixture f) => f.Roster.ball;

        protected override CarrierManager Roster(PossessionFixture f) => f.Roster;
    }

    /// <summary>
    /// Does the same for AIBall, BallCarrierAI and CarrierAIManager, always through the fixture's
    /// AIRoster. Mixing in f.Roster by mistake would compile in several of these members and make a
    /// computer row test the user's roster.
    /// </summary>
    private sealed class ComputerFamily : Family<AIBall, BallCarrierAI, CarrierAIManager>
    {
        public override ICarrier Carrier(PossessionFixture f, string name, Vector3 position, Action<Behaviour> configure) =>
            f.AICarrier(name, position, configure: configure);

        public override Behaviour Ball(PossessionFixture f, Vector3 position, float speed) => f.AIBall(position, speed);

        public override bool Blocked(Behaviour ball) => ((AIBall)ball).blockedTrigger;

        public override SceneObject Model(Behaviour ball) => ((AIBall)ball).model!;

        public override void Detach(Behaviour ball) => ((AIBall)ball).DetachBall();

        /// <summary>
        /// Attaches the two handlers in the same order as the user's family, so a shared test may
        /// expect the same sequence from both.
        /// </summary>
        public override void Listen(Behaviour ball, Action detached, Action changed)
        {
            var b = (AIBall)ball;
            b.OnBallDetachedEvent += () => detached();
            b.OnBallChangedCarrier += () => changed();
        }

        public override void OnReceived(ICarrier carrier, Action received) => ((BallCarrierAI)carrier).OnBallReceivedEvent += () => received();

        public override void OnCaught(ICarrier carrier, Action<ICarrier> caught) => ((BallCarrierAI)carrier).OnGotCaughtEvent += x => caught(x);

        /// <summary>
        /// Keeps the same null rule as the user's family. The cone itself opens backwards inside
        /// BallCarrierAI, so the angle is passed on unchanged and the mirroring is left to Ahead.
        /// </summary>
        public override IReadOnlyList<ICarrier> InRange(ICarrier searcher, float angle, float? radius) =>
            radius is { } r ? ((BallCarrierAI)searcher).GetBallCarriersInRange(angle, r) : ((BallCarrierAI)searcher).GetBallCarriersInRange(angle);

        public override ICarrier? Closest(ICarrier searcher, float angle) => ((BallCarrierAI)searcher).GetClosestBallCarrierInRange(angle);

        public override void Enlist(PossessionFixture f, ICarrier carrier) => f.AIRoster.AddCarrier((BallCarrierAI)carrier);

        /// <summary>
        /// The flag again comes first and the scene object second.
        /// </summary>
        public override void Open(PossessionFixture f, SceneObject ball, bool open) => f.AIRoster.SetInitial(open, ball);

        public override void InitialStart(PossessionFixture f) => f.AIRoster.InitialStart();

        public override void Clear(PossessionFixture f) => f.AIRoster.Clear();

        public override ICarrier? CurrentCarrier(PossessionFixture f) => f.AIRoster.currentCarrier;

        public override List<SceneObject> CarrierObjects(PossessionFixture f) => f.AIRoster.GetCarrierObjects();

        public override Routine? Checker(PossessionFixture f) => f.AIRoster.checker;

        public override bool IsOpen(PossessionFixture f) => f.AIRoster.isOpen;

        public override Behaviour? RosterBall(PossessionFixture f) => f.AIRoster.ball;

        /// <summary>
        /// With this override the inherited Carriers lists the computer's carriers.
        /// </summary>
        protected override CarrierAIManager Roster(PossessionFixture f) => f.AIRoster;
    }
}
