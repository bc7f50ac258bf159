using System.Numerics;
using MakeoverRun.Engine.Cameras;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Physics;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Runner.Finish;
using MakeoverRun.Game.Runner.Levels;

namespace MakeoverRun.Game.Runner;

/// <summary>
/// Keeps the gates she runs up to inside the track camera's view. While she can still choose, the camera eases
/// towards the middle of the row and draws back along its own line of sight until the whole row fits between the
/// screen's edges; once she is close, only the gate she is heading through has to fit. A gate that is cut by the
/// screen's side all the same (one she passes beside, the rest of a row she has chosen from) fades out instead of
/// standing half off the screen.
/// </summary>
public sealed class GateFraming
{
    /// <summary>Rows further ahead than this (metres along the track) do not move the camera.</summary>
    public const float Reach = 45f;

    /// <summary>Until she is this close to a row every gate of it stays whole on the screen, so both choices read.</summary>
    public const float ChooseUntil = 20f;

    /// <summary>Furthest the camera draws back along its line of sight, in metres.</summary>
    public const float MaxPullBack = 20f;

    /// <summary>Share of the screen's half-width kept clear at each side of a framed gate.</summary>
    public const float EdgeMargin = 0.04f;

    /// <summary>Share of the screen's width a gate may reach past the side before it has faded away.</summary>
    public const float FadeOver = 0.03f;

    // Seconds to close most of the gap: drawing back is quick (the row comes on at her pace), coming in is calm.
    private const float OutTime = 0.12f;
    private const float InTime = 0.6f;
    private const float ShiftTime = 0.25f;
    // Share of the view's half-width around her the shift may use: she stays near the middle, the draw-back does the rest.
    private const float HerRoom = 0.5f;
    // Metres beyond the reach over which the camera starts to frame a row.
    private const float EaseIn = 10f;
    // Her own frame around the gate: half her width and a little air.
    private const float GirlHalfWidth = 0.6f;

    private List<Gate> _gates = new();
    // Room for every gate of a level at once, so her first rows of a game do not grow it.
    private readonly List<Gate> _framed = new(32);
    // The next level's gates, gathered in the frame that loads it so the first running frame does not.
    private List<Gate> _ready = new();
    private LevelData? _readyLevel;
    private LevelData? _level;
    private float _pull;
    private float _shift;

    /// <summary>How far the camera is drawn back now (metres).</summary>
    public float PullBack => _pull;

    /// <summary>Sideways shift of the camera from her towards the gates (metres).</summary>
    public float Shift => _shift;

    private sealed class Gate
    {
        public required Transform Holder;
        public required GameObject Content;
        public float Z, XMin, XMax, PassMin, PassMax, Top;
        public Renderer[] Renderers = Array.Empty<Renderer>();
        public Material[][] Shared = Array.Empty<Material[]>();
        // The gate's own see-through copies, made with the gate and kept: a gate fades in and out many times.
        public Material[][] Own = Array.Empty<Material[]>();
        public CanvasGroup? Sign;
        public float Alpha = 1f;
        public bool Owned;
    }

    /// <summary>Forgets the level's gates (a new level, or the camera left the track).</summary>
    public void Reset()
    {
        _gates.Clear();
        _level = null;
        _pull = 0f;
        _shift = 0f;
    }

    /// <summary>
    /// One frame: sets the track camera's offset from her (rest offset, shifted and drawn back) and fades the gates the
    /// live view cuts.
    /// </summary>
    public void Frame(VirtualCamera cam, VirtualCamera? slide, Transform girl, LevelData? level, Vector3 restOffset, Vector3 slideOffset, float dt)
    {
        if (level is null || !level)
        {
            if (_level is not null) Reset();
            cam.followOffset = restOffset;
            if (slide is not null) slide.followOffset = slideOffset;
            return;
        }
        if (!ReferenceEquals(level, _level)) Take(level);
        var her = girl.position;

        // Every gate ahead within reach: whole rows while she can choose, then the gates she can still steer into.
        _framed.Clear();
        float nearest = float.MaxValue;
        foreach (var g in _gates)
        {
            float ahead = g.Z - her.Z;
            if (!g.Holder.gameObject.activeInHierarchy || ahead <= -0.2f || ahead >= Reach + EaseIn) continue;
            if (ahead < ChooseUntil && !Reachable(g, her.X, ahead)) continue;
            _framed.Add(g);
            nearest = MathF.Min(nearest, ahead);
        }
        float wantPull = 0f, wantShift = 0f;
        if (_framed.Count > 0)
        {
            float ease = Mathf.Clamp01((Reach + EaseIn - nearest) / EaseIn);
            (wantShift, wantPull) = Fit(cam, her, restOffset, _framed);
            wantShift *= ease;
            wantPull *= ease;
        }
        _pull = Approach(_pull, wantPull, wantPull > _pull ? OutTime : InTime, dt);
        _shift = Approach(_shift, wantShift, ShiftTime, dt);
        var forward = Vector3.Transform(Vector3.UnitZ, cam.transform.rotation);
        cam.followOffset = restOffset + new Vector3(_shift, 0f, 0f) - forward * _pull;
        // A slide that ends just before a row hands over to the track view with the row already framed.
        if (slide is not null)
            slide.followOffset = slideOffset + new Vector3(_shift, 0f, 0f) - Vector3.Transform(Vector3.UnitZ, slide.transform.rotation) * _pull;
    }

    // Closer than the choosing distance, only the gates she could still steer into stay framed: the row narrows to
    // hers as she comes up to it, instead of switching at once.
    private static bool Reachable(Gate g, float x, float ahead)
    {
        float reach = 0.5f + ahead * SteerReach;
        return x >= g.PassMin - reach && x <= g.PassMax + reach;
    }

    // Metres she can move sideways per metre forward, with some to spare (a steady drag is about 1.4).
    private const float SteerReach = 0.6f;

    // The gate she would pass through where she is now.
    private static bool Heading(Gate g, float x) => x >= g.PassMin && x <= g.PassMax;

    // Shift and draw-back that put [xMin, xMax] (up to `top`) inside the view with her still in it.
    private static (float shift, float pull) Fit(VirtualCamera cam, Vector3 her, Vector3 rest, List<Gate> gates)
    {
        float aspect = Screen.height <= 0 ? 1f : (float)Screen.width / Screen.height;
        float tan = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f) * aspect * (1f - EdgeMargin);
        var forward = Vector3.Transform(Vector3.UnitZ, cam.transform.rotation);
        var range = cam.followRangeX;
        float xMin = float.MaxValue, xMax = float.MinValue;
        foreach (var g in gates) { xMin = MathF.Min(xMin, g.XMin); xMax = MathF.Max(xMax, g.XMax); }
        float shift = (xMin + xMax) * 0.5f - her.X, pull = 0f;
        for (int pass = 0; pass < 6; pass++)
        {
            var c = her + rest + new Vector3(shift, 0f, 0f);
            c.X = Math.Clamp(c.X, range.X, range.Y);
            pull = 0f;
            foreach (var g in gates)
                foreach (float x in stackalloc[] { g.XMin, g.XMax })
                    foreach (float y in stackalloc[] { 0f, g.Top })
                    {
                        var q = new Vector3(x, y, g.Z - 0.35f);
                        float depth = Vector3.Dot(q - c, forward);
                        pull = MathF.Max(pull, MathF.Abs(x - c.X) / tan - depth);
                    }
            pull = MathF.Min(pull, MaxPullBack);
            // She stays in the view: the shift is held to what the drawn-back view leaves around her.
            float herDepth = Vector3.Dot(her + new Vector3(0f, 1f, 0f) - c, forward) + pull;
            float room = MathF.Max(0f, herDepth * tan * HerRoom - GirlHalfWidth);
            shift = Math.Clamp(shift, -room, room);
        }
        return (shift, pull);
    }

    private static float Approach(float from, float to, float time, float dt) =>
        to + (from - to) * MathF.Exp(-3f * dt / time);

    /// <summary>Gathers a level's gates ahead; they take effect only once the camera frames that level.</summary>
    public void Prepare(LevelData level)
    {
        if (ReferenceEquals(level, _level) || ReferenceEquals(level, _readyLevel)) return;
        _ready.Clear();
        Gather(level, _ready);
        _readyLevel = level;
    }

    private void Take(LevelData level)
    {
        Restore();
        _level = level;
        if (ReferenceEquals(level, _readyLevel))
        {
            // The gathered list becomes the live one; the old list is kept for the next level.
            (_gates, _ready) = (_ready, _gates);
            _readyLevel = null;
        }
        else Gather(level, _gates);
        _ready.Clear();
    }

    private static void Gather(LevelData level, List<Gate> into)
    {
        into.Clear();
        foreach (var ex in level.GetComponentsInChildren<ExhibitData>(true))
        {
            var holder = ex.transform.parent;
            if (holder is null) continue;
            var postL = holder.Find("PostL");
            var postR = holder.Find("PostR");
            if (postL is null || postR is null) continue;
            var box = ex.GetComponent<BoxCollider>();
            float half = box is null ? 0f : box.size.X * 0.5f;
            var sign = holder.Find(GateSign.ObjectName);
            float top = sign is null ? 5.6f : sign.position.Y + GateSign.HeightPx * GateSign.UnitsPerPx * 0.5f;
            var renderers = holder.GetComponentsInChildren<Renderer>(true);
            var g = new Gate
            {
                Holder = holder,
                Content = ex.gameObject,
                Z = holder.position.Z,
                XMin = postL.position.X - GatePost,
                XMax = postR.position.X + GatePost,
                PassMin = ex.transform.position.X - half,
                PassMax = ex.transform.position.X + half,
                Top = top,
                Renderers = renderers,
                Shared = new Material[renderers.Length][],
                Sign = sign is null ? null : sign.GetComponent<CanvasGroup>() ?? sign.gameObject.AddComponent<CanvasGroup>(),
            };
            g.Own = new Material[renderers.Length][];
            for (int i = 0; i < renderers.Length; i++)
            {
                var shared = renderers[i].sharedMaterials;
                g.Shared[i] = shared;
                var own = new Material[shared.Length];
                for (int m = 0; m < own.Length; m++) own[m] = new Material(shared[m]);
                g.Own[i] = own;
            }
            into.Add(g);
        }
    }

    /// <summary>Half the width of a gate's post.</summary>
    public const float GatePost = 0.3f;

    /// <summary>
    /// Gates the live view of <paramref name="host"/> (the game whose frame runs this) cuts at its sides (or its top)
    /// fade; the one she is heading through never does.
    /// </summary>
    public void Fade(GameHost host, Vector3 her, bool running = true)
    {
        var view = host.MainCamera();
        if (view is null) return;
        float w = host.ScreenWidth, h = host.ScreenHeight;
        // A gate's four corners are projected together (the screen and matrices read once), then read in the order
        // below, which stops at the first corner behind the view.
        Span<Vector3> corners = stackalloc Vector3[4], onScreen = stackalloc Vector3[4];
        foreach (var g in _gates)
        {
            if (!g.Holder.gameObject.activeInHierarchy) continue;
            float alpha = 1f;
            bool hers = running && Heading(g, her.X) && g.Z - her.Z > -1f;
            if (!hers)
            {
                float z = g.Z - 0.35f;
                corners[0] = new Vector3(g.XMin, 0f, z);
                corners[1] = new Vector3(g.XMin, g.Top, z);
                corners[2] = new Vector3(g.XMax, 0f, z);
                corners[3] = new Vector3(g.XMax, g.Top, z);
                view.WorldToScreenPoints(corners, onScreen);
                float over = 0f;
                for (int xi = 0; xi < 2; xi++)
                    for (int yi = 0; yi < 2; yi++)
                    {
                        var s = onScreen[xi * 2 + yi];
                        if (s.Z <= 0.1f) { over = float.MaxValue; break; }
                        over = MathF.Max(over, MathF.Max(MathF.Max(-s.X, s.X - w), s.Y - h));
                    }
                alpha = over == float.MaxValue ? 0f : Mathf.Clamp01(1f - over / (FadeOver * w));
            }
            if (MathF.Abs(alpha - g.Alpha) < 0.004f) continue;
            SetAlpha(g, alpha);
        }
    }

    private static void SetAlpha(Gate g, float alpha)
    {
        g.Alpha = alpha;
        if (g.Sign is not null) g.Sign.alpha = alpha;
        if (alpha >= 0.999f)
        {
            // Whole again: back to the shared materials, drawn as before.
            if (!g.Owned) return;
            for (int i = 0; i < g.Renderers.Length; i++) g.Renderers[i].sharedMaterials = g.Shared[i];
            g.Owned = false;
            return;
        }
        for (int i = 0; i < g.Renderers.Length; i++)
        {
            var r = g.Renderers[i];
            var own = g.Own[i];
            if (!g.Owned) r.sharedMaterials = own;
            var shared = g.Shared[i];
            for (int m = 0; m < own.Length && m < shared.Length; m++)
            {
                var c = shared[m].color;
                own[m].color = new Color(c.r, c.g, c.b, c.a * alpha);
            }
        }
        g.Owned = true;
    }

    // A level that goes keeps no copies; the shared materials are never changed.
    private void Restore()
    {
        foreach (var g in _gates)
        {
            if (!g.Owned) continue;
            for (int i = 0; i < g.Renderers.Length; i++)
                if (g.Renderers[i] is { } r && !r.IsDestroyed) r.sharedMaterials = g.Shared[i];
            g.Owned = false;
        }
    }
}
