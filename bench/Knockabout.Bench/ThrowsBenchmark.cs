using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boot;
using Knockabout.Game.Bot;
using Knockabout.Game.Characters;
using Knockabout.Game.Weapons;

namespace Knockabout.Bench;

/// <summary>
/// How the bot's throws look to the player: the game played headless by the <c>--autoplay</c> bot
/// with one grabbing hand, every release of a character followed for 4 s. For each seed and in
/// total: the share of thrown bodies on screen 1 s after the release (at least half of their bones
/// inside the picture, seen from where the camera stood at the release, so the rig's travel to the
/// next stop does not count against the throw), the share above the top edge then, the share that
/// came to rest within 4 s and the share that came to rest inside the picture; and the strikes of
/// one body on another: hits on living characters and knockdowns (a struck character on its last
/// point, killed and thrown). Arguments: <c>[weapon=NAME] [seconds=S] [seeds=A,B,C] [content=DIR]</c>
/// and values to try in place of the rig's (<c>force=</c>, <c>maxpush=</c>, <c>dragpower=</c>,
/// <c>maxdrag=</c>, <c>maxrelease=</c>); the weapon is one that grabs and throws.
/// </summary>
public static class ThrowsBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// The weapons that grab, drag and let go of a body. With them a strike of one body on another
    /// is the only thing that looks at a character for one second (the punch, the slime gun and
    /// the freezing hand do too), which is how strikes are told apart from the hand's own hits.
    /// </summary>
    private static readonly WeaponType[] s_grabbing = [WeaponType.CandyRope, WeaponType.SpiderRope, WeaponType.ElectricGun, WeaponType.Whip, WeaponType.Plunger];

    /// <summary>Seconds after the release at which the view is judged.</summary>
    public const float ViewAfter = 1f;

    /// <summary>Seconds after the release within which the body should be at rest.</summary>
    public const float LandWithin = 4f;

    /// <summary>Speed of the body's centre of mass below which, held for <see cref="RestHold"/> seconds, it counts as landed.</summary>
    public const float RestSpeed = 1.2f;
    public const float RestHold = 0.3f;

    public static int Run(string[] args)
    {
        var weapon = WeaponType.CandyRope;
        var seconds = 300;
        int[] seeds = [1, 2, 3];
        string? content = null;
        var tune = new Tuning();
        foreach (var arg in args)
        {
            var eq = arg.IndexOf('=');
            var key = eq < 0 ? arg : arg[..eq];
            var value = eq < 0 ? "" : arg[(eq + 1)..];
            if (key == "weapon" && Enum.TryParse<WeaponType>(value, out var w) && s_grabbing.Contains(w) && !int.TryParse(value, out _))
                weapon = w;
            else if (key == "seconds" && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0)
                seconds = s;
            else if (key == "seeds" && TryParseSeeds(value, out var list))
                seeds = list;
            else if (key == "content" && value.Length > 0)
                content = value;
            else if (key is "force" or "maxpush" or "dragpower" or "maxdrag" or "maxrelease" && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0f)
                tune.Set(key, f);
            else
            {
                Console.Error.WriteLine($"throws: bad argument '{arg}' (weapon={string.Join("|", s_grabbing)} seconds=S seeds=A,B,C content=DIR force=F maxpush=V dragpower=P maxdrag=V maxrelease=V)");
                return 2;
            }
        }
        var total = new Tally();
        foreach (var seed in seeds)
        {
            var tally = Measure(weapon, seconds, seed, content, tune);
            Print(weapon, seconds, seed.ToString(CultureInfo.InvariantCulture), tally);
            total.Add(tally);
        }
        Print(weapon, seconds, "all", total);
        return 0;
    }

    private static bool TryParseSeeds(string value, out int[] seeds)
    {
        var parts = value.Split(',', StringSplitOptions.RemoveEmptyEntries);
        seeds = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seeds[i]))
                return false;
        }
        return parts.Length > 0;
    }

    private static void Print(WeaponType weapon, int seconds, string seed, Tally t)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench throws weapon={weapon} seconds={seconds} seed={seed} throws={t.Throws} on_screen_1s={Share(t.OnScreen, t.Judged):0.00} above_top_1s={Share(t.AboveTop, t.Judged):0.00} landed_4s={Share(t.Landed, t.Followed):0.00} landed_in_view={Share(t.LandedInView, t.Followed):0.00} body_hits={t.BodyHits} knockdowns={t.Knockdowns} deaths={t.Deaths} levels={t.Levels} rise_m={Median(t.Rises):0.00} speed_mps={Median(t.Speeds):0.00} land_m={Median(t.Landings):0.00}"));
    }

    private static float Median(List<float> values) => values.Count == 0 ? 0f : values.Order().ElementAt(values.Count / 2);

    private static double Share(int part, int whole) => whole == 0 ? 0 : part / (double)whole;

    private static Tally Measure(WeaponType weapon, int seconds, int seed, string? content, Tuning tune)
    {
        var watcher = new Watcher();
        using var runtime = new Runtime(new MemoryKeyValueStore(), seed) { Trace = watcher };
        GameBoot.Configure(runtime, new BootOptions { Headless = true, Weapon = weapon, ContentFolder = content, QuickStart = true });
        var bot = new AutoPlayer(runtime, seed);
        runtime.Input.Source = bot;
        var frames = (int)(seconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            runtime.Tick(FrameSeconds);
            tune.ApplyOnce(runtime);
            watcher.Follow(runtime.Clock.TimeAsDouble);
        }
        watcher.Finish();
        return watcher.Tally;
    }

    /// <summary>Values tried in place of the rig's own, for tuning without a rebuild: applied once the rig is built.</summary>
    private sealed class Tuning
    {
        private readonly Dictionary<string, float> _values = new();
        private Runtime? _applied;

        public void Set(string key, float value) => _values[key] = value;

        public void ApplyOnce(Runtime runtime)
        {
            if (_applied == runtime || _values.Count == 0 || runtime.Clock.FrameCount % 30 != 0)
                return;
            var handlers = runtime.FindAll<ForceHandler>().ToList();
            if (handlers.Count == 0)
                return;
            _applied = runtime;
            foreach (var h in handlers)
            {
                if (_values.TryGetValue("force", out var force))
                    h.forceAmount = force;
                if (_values.TryGetValue("maxpush", out var push))
                    h.maxPushSpeed = push;
            }
            foreach (var d in runtime.FindAll<DragController_Mesh>(includeInactive: true))
            {
                if (_values.TryGetValue("dragpower", out var power))
                    d.DragPower = power;
                if (_values.TryGetValue("maxdrag", out var speed))
                    d.MaxDragSpeed = speed;
                if (_values.TryGetValue("maxrelease", out var release))
                    d.MaxReleaseSpeed = release;
            }
        }
    }

    private sealed class Tally
    {
        public int Throws, Judged, OnScreen, AboveTop, Followed, Landed, LandedInView, BodyHits, Knockdowns, Deaths, Levels;
        public readonly List<float> Rises = new(), Speeds = new(), Landings = new();

        public void Add(Tally o)
        {
            Throws += o.Throws; Judged += o.Judged; OnScreen += o.OnScreen; AboveTop += o.AboveTop;
            Followed += o.Followed; Landed += o.Landed; LandedInView += o.LandedInView;
            BodyHits += o.BodyHits; Knockdowns += o.Knockdowns; Deaths += o.Deaths; Levels += o.Levels;
            Rises.AddRange(o.Rises); Speeds.AddRange(o.Speeds); Landings.AddRange(o.Landings);
        }
    }

    /// <summary>Where the camera stood and looked when a body was let go.</summary>
    private readonly record struct View(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, float Tan, float Aspect)
    {
        public static View Of(Camera camera) => new(camera.Transform.Position, camera.Transform.Forward, camera.Transform.Right, camera.Transform.Up,
            MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f), Screen.CanvasWidth / Screen.CanvasHeight);

        /// <summary>Normalised picture coordinates (−1..1 inside), or null behind the camera.</summary>
        public Vector2? Project(Vector3 world)
        {
            var rel = world - Position;
            var depth = Vector3.Dot(rel, Forward);
            if (depth <= 0.1f)
                return null;
            return new Vector2(Vector3.Dot(rel, Right) / (depth * Tan * Aspect), Vector3.Dot(rel, Up) / (depth * Tan));
        }

        public bool Shows(Vector3 world) => Project(world) is { } p && MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 1f;
    }

    private sealed class Thrown(RagdollAnimator ragdoll, double at, View view)
    {
        public readonly RagdollAnimator Ragdoll = ragdoll;
        public readonly double At = at;
        public readonly View View = view;
        public bool Judged, Resolved;
        public bool Done => Judged && Resolved;
        public double RestSince = -1;
        public Vector3 Start;
        public float Peak = float.MinValue, Speed = -1f;
    }

    private sealed class Watcher : ITraceSink
    {
        public readonly Tally Tally = new();
        private readonly List<Thrown> _thrown = new();
        private readonly Dictionary<Transform, int> _healthBeforeHit = new();

        public void Channel(int frame, float gameTime, string channel, IReadOnlyList<object?> payload)
        {
            switch (channel)
            {
                case "ForceEvents.ApplyForce" when payload is [BoneHandle bone, ..] && Camera.Main is { } camera:
                    Tally.Throws++;
                    _thrown.Add(new Thrown(bone.Ragdoll, Runtime.CurrentOrNull?.Clock.TimeAsDouble ?? gameTime, View.Of(camera)));
                    break;
                case "HitEvents.OnCharacterHit" when payload is [Transform root, ..]:
                    // Heard before the character's own listener takes the point.
                    if (root.GetComponent<CharacterStates>() is { } states && states.currentState != CharacterState.Dead)
                        _healthBeforeHit[root] = states.health;
                    else
                        _healthBeforeHit.Remove(root);
                    break;
                // With a grabbing hand, only a strike of one body on another looks for one second.
                case "HitEvents.LookAt" when payload is [Transform struck, float seconds] && seconds == 1f:
                    if (_healthBeforeHit.Remove(struck, out var health) && health > 0)
                    {
                        Tally.BodyHits++;
                        if (health == 1)
                            Tally.Knockdowns++;
                    }
                    break;
                case "HitEvents.CharacterDeath": Tally.Deaths++; break;
                case "OnLevelComplete": Tally.Levels++; break;
            }
        }

        public void Analytics(int frame, float gameTime, string kind, string id, IReadOnlyDictionary<string, object?>? fields)
        {
        }

        public void Follow(double now)
        {
            foreach (var t in _thrown)
            {
                if (t.Done)
                    continue;
                if (!t.Ragdoll.IsAlive)
                {
                    // The level went before the body could be judged: it counts for no share it missed.
                    t.Judged = t.Resolved = true;
                    continue;
                }
                var age = now - t.At;
                if (!t.Judged && age >= ViewAfter)
                {
                    t.Judged = true;
                    Tally.Judged++;
                    var shown = 0;
                    var above = 0;
                    foreach (var bone in t.Ragdoll.Bones)
                    {
                        var p = t.View.Project(bone.Transform.Position);
                        if (p is { } q && MathF.Abs(q.X) <= 1f && MathF.Abs(q.Y) <= 1f)
                            shown++;
                        else if (p is { Y: > 1f })
                            above++;
                    }
                    if (shown * 2 >= t.Ragdoll.Bones.Count)
                        Tally.OnScreen++;
                    else if (above * 2 >= t.Ragdoll.Bones.Count)
                        Tally.AboveTop++;
                }
                if (t.Resolved)
                    continue;
                var (centre, speed) = Centre(t.Ragdoll);
                if (t.Speed < 0f)
                {
                    // Read in the frame of the release, after the hand has let go and before the push has moved it.
                    t.Start = centre;
                    t.Speed = speed;
                    Tally.Speeds.Add(speed);
                }
                t.Peak = MathF.Max(t.Peak, centre.Y - t.Start.Y);
                if (speed < RestSpeed && age >= RestHold)
                {
                    if (t.RestSince < 0)
                        t.RestSince = now;
                    if (now - t.RestSince >= RestHold)
                    {
                        Tally.Followed++;
                        Tally.Landed++;
                        Tally.Rises.Add(t.Peak);
                        Tally.Landings.Add(Vector3.Distance(new Vector3(centre.X, 0f, centre.Z), new Vector3(t.Start.X, 0f, t.Start.Z)));
                        if (t.View.Shows(centre))
                            Tally.LandedInView++;
                        t.Resolved = true;
                        continue;
                    }
                }
                else
                    t.RestSince = -1;
                if (age >= LandWithin + RestHold)
                {
                    Tally.Followed++;
                    t.Resolved = true;
                }
            }
            _thrown.RemoveAll(t => t.Done);
        }

        public void Finish() => _thrown.Clear();

        private static (Vector3 Centre, float Speed) Centre(RagdollAnimator ragdoll)
        {
            var mass = 0f;
            var position = Vector3.Zero;
            var momentum = Vector3.Zero;
            foreach (var body in ragdoll.RigidBodies)
            {
                if (!body.IsAlive)
                    continue;
                mass += body.Mass;
                position += body.Position * body.Mass;
                momentum += body.Velocity * body.Mass;
            }
            return mass <= 0f ? (ragdoll.Transform.Position, 0f) : (position / mass, (momentum / mass).Length());
        }
    }
}
