using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Sdk;

namespace MakeoverRun.Game.Bot;

/// <summary>
/// The bot's visit to the management area between two levels, played through the floating joystick: it pays for
/// the next spot it can afford, places a waiting girl, starts an interaction with a placed one, and leaves by the exit.
/// </summary>
public sealed class ManagementWalk
{
    /// <summary>Game seconds the spots of one visit may take; what is left over goes to the walk out.</summary>
    public const float VisitLimit = 120f;
    /// <summary>
    /// Game seconds the walk to the exit always has, whatever the spots took: paying for a dear spot, the area's
    /// adverts and an interaction can use up the whole visit, and an area never left holds up every later level.
    /// </summary>
    public const float ExitWalkLimit = 60f;
    /// <summary>How close to a target counts as there.</summary>
    private const float Near = 0.6f;
    /// <summary>Finger offset from where it went down, in screen pixels: a firm push of the stick.</summary>
    private const float Push = 90f;

    private readonly GameHost _host;
    private readonly SteeringBot _bot;
    private readonly float _visitSeconds;
    private bool _down;
    private Vector2 _base;
    // What the visit is doing and where it is headed, so a visit that fails can say where it stuck.
    private string _phase = "";
    private Vector3 _target;
    private double _visitStart;

    public ManagementWalk(GameHost host, SteeringBot bot, float visitSeconds = VisitLimit)
    {
        _visitSeconds = visitSeconds;
        _host = host;
        _bot = bot;
    }

    /// <summary>True when the last visit ended by walking into the exit (which loads the next level itself).</summary>
    public bool LeftByExit { get; private set; }

    /// <summary>What the last visit did, for the log: paid, placed, interacted.</summary>
    public string LastVisit { get; private set; } = "";

    /// <summary>What the last visit was doing when it ended, for a visit that did not leave by the exit.</summary>
    public string StuckAt { get; private set; } = "";

    /// <summary>Plays one visit after a won level; returns the coins spent on spots.</summary>
    public int Play()
    {
        LeftByExit = false;
        LastVisit = "";
        StuckAt = "";
        _phase = "waiting for the area to open";
        _target = default;
        _visitStart = _host.Time.timeAsDouble;
        // The area opens once the complete panel has moved the game on.
        if (!_bot.WaitFor(() => SLGManager.Existing is { IsInBusinessScene: true, isMove: true }, 10f))
        {
            StuckAt = Where(null);
            Debug.LogError($"Autoplay: the management area did not open after the level ({StuckAt}); the next level is loaded directly");
            return 0;
        }
        var area = SLGManager.Existing!;
        var man = area.playerCtrl.transform;
        var data = GameData.Instance!;
        int coinsBefore = data.CoinCount.Value;
        double end = _host.Time.timeAsDouble + _visitSeconds;
        var steps = new List<string>();

        var spot = NextLockedSpot(area);
        _phase = "paying for spot " + spot?.ThisIndex;
        if (spot is not null && data.CoinCount.Value >= spot.MaxValue - spot.currentValue && Visit(man, spot, () => spot.isUnlock, end))
            steps.Add("paid spot " + spot.ThisIndex);
        var free = FreeSpot(area);
        _phase = "placing a girl on spot " + free?.ThisIndex;
        if (free is not null && PetManager.Instance!.IsExistGirl() && Visit(man, free, () => free.isPlaceGirl, end))
            steps.Add("placed a girl on spot " + free.ThisIndex);
        var placed = PlacedSpot(area);
        _phase = "starting an interaction on spot " + placed?.ThisIndex;
        if (placed is not null && Visit(man, placed, () => placed.JiaohuCoro is not null || !area.isMove, end))
        {
            steps.Add("interaction on spot " + placed.ThisIndex);
            // An interaction takes the character off the pad and gives it back when it ends.
            _phase = "waiting for the interaction on spot " + placed.ThisIndex + " to end";
            _bot.WaitFor(() => area.isMove, 30f);
        }

        var exit = area.transform.parent?.GetComponentInChildren<NextLevel>() ?? EngineObject.FindObjectOfType<NextLevel>();
        _phase = exit is null ? "looking for the exit (there is none)" : "walking to the exit";
        if (exit is not null)
        {
            WalkTo(man, exit.transform.position, () => !area.IsInBusinessScene, Math.Max(end, _host.Time.timeAsDouble + ExitWalkLimit));
            Release();
            _phase = "standing on the exit";
            LeftByExit = _bot.WaitFor(() => !area.IsInBusinessScene, 15f);
        }
        if (LeftByExit) steps.Add("left by the exit");
        else
        {
            StuckAt = Where(area);
            Debug.LogError($"Autoplay: the bot did not reach the management area's exit ({StuckAt}); the area is closed as its exit would");
        }
        LastVisit = string.Join(", ", steps);
        return Math.Max(0, coinsBefore - data.CoinCount.Value);
    }

    /// <summary>
    /// Leaves an area the bot could not walk out of the way its exit does, which also loads the next level. Returns
    /// false when no area is open; loading a level under an open area would leave its panel over the track and the
    /// girl would never start.
    /// </summary>
    public bool CloseArea()
    {
        var area = SLGManager.Existing;
        if (area is null || !area || !area.IsInBusinessScene) return false;
        Release();
        var exit = area.transform.parent?.GetComponentInChildren<NextLevel>(true) ?? EngineObject.FindObjectOfType<NextLevel>(true);
        if (exit is null)
        {
            Debug.LogError("Autoplay: the management area has no exit to close it by");
            return false;
        }
        exit.SceneNextLevelEvent();
        return !area.IsInBusinessScene;
    }

    // Level, phase, the character against its target, the time used and what could hold it: one line for the log.
    private string Where(SLGManager? area)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        // The stored level has already moved on to the next one when the area opens.
        sb.Append("after level ").Append(GameData.Instance is { } data ? (data.LevelIndex.Value - 1).ToString(c) : "?");
        sb.Append(", ").Append(_phase);
        if (area is not null && area)
        {
            var p = area.playerCtrl.transform.position;
            sb.Append(string.Create(c, $", character at ({p.X:0.0}, {p.Z:0.0})"));
            if (_target != default)
                sb.Append(string.Create(c, $", target ({_target.X:0.0}, {_target.Z:0.0}) {new Vector2(_target.X - p.X, _target.Z - p.Z).Length():0.0} m away"));
            sb.Append(", area ").Append(area.IsInBusinessScene ? "open" : "closed");
            sb.Append(area.isMove ? ", walking allowed" : ", walking held");
            sb.Append(", coins ").Append(GameData.Instance?.CoinCount.Value.ToString(c) ?? "?");
        }
        var net = SDKFacade.Instance?.m_MaxSDKSvc?.Network as DemoAdNetwork;
        sb.Append(", advert on screen: ").Append(net?.Current is not null ? "yes" : "no");
        sb.Append(string.Create(c, $", {_host.Time.timeAsDouble - _visitStart:0.0} s used, {_visitSeconds:0} s for the spots"));
        return sb.ToString();
    }

    private static UnlockCtrl? NextLockedSpot(SLGManager area)
    {
        foreach (var s in area.UnlockCtrls)
            if (s != null && !s.isUnlock && s.gameObject.activeInHierarchy) return s;
        return null;
    }

    private static UnlockCtrl? FreeSpot(SLGManager area)
    {
        foreach (var s in area.UnlockCtrls)
            if (s != null && s.isUnlock && !s.isPlaceGirl && s.gameObject.activeInHierarchy) return s;
        return null;
    }

    private static UnlockCtrl? PlacedSpot(SLGManager area)
    {
        foreach (var s in area.UnlockCtrls)
            if (s != null && s.isUnlock && s.isPlaceGirl && s.gameObject.activeInHierarchy) return s;
        return null;
    }

    // Walks onto the pad, stands still on it until done() or the pad stops making progress, then steps off.
    private bool Visit(Transform man, UnlockCtrl spot, Func<bool> done, double end)
    {
        if (!WalkTo(man, spot.transform.position, done, end)) return done();
        Release();
        _bot.WaitFor(() => done() || _host.Time.timeAsDouble > end, 20f);
        return done();
    }

    // Joystick: the finger goes down anywhere on the panel and leans towards the target; screen right is world +x,
    // screen up world +z in the area's view.
    private bool WalkTo(Transform man, Vector3 target, Func<bool> done, double end)
    {
        _target = target;
        while (!done() && !_host.QuitRequested && _host.Time.timeAsDouble < end)
        {
            var p = man.position;
            var d = new Vector2(target.X - p.X, target.Z - p.Z);
            if (d.Length() < Near) return true;
            var dir = Vector2.Normalize(d);
            // An advert hides the touch from the game, and the stick only takes a finger that went down while it
            // could see it: lift, and press again once the advert is gone.
            if (_host.Input.Blocked)
            {
                Release();
                _bot.CloseAdvert();
                _bot.Step();
                continue;
            }
            if (!_down)
            {
                _base = new Vector2(Screen.width * 0.5f, Screen.height * 0.35f);
                _host.Input.FingerDown(_base);
                _down = true;
            }
            else _host.Input.FingerMove(_base + ScreenDir(dir) * Push);
            _bot.CloseAdvert();
            _bot.Step();
        }
        return done();
    }

    // The stick's yaw is atan2(x, y) of the drag on a screen whose y grows upwards: drag right is world +x, up is +z.
    private static Vector2 ScreenDir(Vector2 world) => world;

    private void Release()
    {
        if (!_down) return;
        _host.Input.FingerUp(_base);
        _down = false;
        _bot.Step();
    }
}
