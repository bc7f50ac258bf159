/*
 * Plays one game in a window it is lent and saves a numbered picture at each stop. Play creates
 * the host and then runs the chapters in a fixed order, each starting from the state the one
 * before left. Time between pictures passes in Until, Seconds, RunLevel and WalkTo, which detach
 * the window so that nothing is drawn; Tap and Shot run their frames with it attached. At the end
 * the window is handed back without pointer, overlays or host, ready for another session, while
 * the host and its save folder are thrown away.
 */
using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Raylib;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Runner.Levels;
using MakeoverRun.Game.Runner.Movement;
using MakeoverRun.Game.Sdk;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Bench;

/// <summary>
/// One pass through the game at one window size for <see cref="ScreensCommand"/>: loading, a won level with its
/// gates, the finish and both panels, the adverts, the management area from entry to exit, a bridge, a fall and a
/// slide. Taps and the joystick go through the window's pointer, as a player's mouse does.
/// </summary>
public sealed class ScreensSession
{
    /// <summary>
    /// The step is fixed, so limits written as 60 * n mean n simulated seconds, however long the
    /// machine takes over them.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly RaylibBackend _window;
    private readonly string _dir;
    private readonly string _size;
    /// <summary>
    /// This list and the next are handed to the layout probe again on each checked frame, so a long
    /// run needs no new ones.
    /// </summary>
    private readonly List<ScreenLayoutProbe.SignOnScreen> _signs = new();
    private readonly List<Rect> _hud = new();
    /// <summary>
    /// Set at the start of Play; the helpers that run frames depend on it.
    /// </summary>
    private GameHost _host = null!;
    /// <summary>
    /// Raised before it is used, so the first picture is 01 and file names sort in the order they
    /// were taken.
    /// </summary>
    private int _index;
    private int _signFramesChecked;
    /// <summary>
    /// Counts frames, not signs: two covered signs in one frame add one.
    /// </summary>
    private int _signFramesCovered;
    /// <summary>
    /// Holds the first covered sign that was found, as text for the closing message, and stays
    /// empty while there is none.
    /// </summary>
    private string _worstCover = "";

    public ScreensSession(RaylibBackend window, string dir, string size)
    {
        _window = window;
        _dir = dir;
        _size = size;
    }

    /// <summary>Every picture taken, in order.</summary>
    public List<string> Shots { get; } = new();

    /// <summary>The pictures of the game's own screens, with a caption each, for the README's sheet (no close-ups).</summary>
    public List<(string path, string caption)> GameScreens { get; } = new();

    /// <summary>
    /// The picture lists, the index and the sign counts are not reset here, so each window size
    /// needs a session of its own.
    /// </summary>
    public void Play()
    {
        // A folder with a new name holds no save, so the game begins as it does for a new player.
        var data = Path.Combine(Path.GetTempPath(), "mr-screens-" + Guid.NewGuid().ToString("N"));
        _host = new GameHost(new GameHostOptions { DataDirectory = data });
        _host.Backend = _window;
        try
        {
            GameSetup.Configure(_host);
            _host.Scenes.LoadScene(MakeoverRun.Game.Program.StartSceneName);
            Frames(2);
            Shot("loading", "loading");
            // Comparing with false matters: while any link in the chain is null the result is
            // null, so a panel that does not exist yet does not pass for a closed one.
            Until(() => GameLogic.Existing?.mPlayer != null && GameRoot.Instance?.mLoadingPanel?.gameObject.activeSelf == false, 60 * 30);
            Frames(40);
            Shot("start", "start");

            WonLevel();
            Area();
            BridgeAndFall();
            Slide();
            Outfits();
            Console.WriteLine($"{_size}: gate signs checked on {_signFramesChecked} frames, under the HUD on {_signFramesCovered}{_worstCover}");
        }
        finally
        {
            // The pointer and the host's hold on the window are released before the host is
            // disposed, also when a chapter throws. The window stays open, because it belongs to
            // the caller.
            _window.SimulatedPointer = null;
            _host.Backend = null;
            // The next size starts a new game, which adds its own interface drawers.
            _window.ClearOverlays();
            _host.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // Level 1: the gates, the finish at the left edge, the dance, the complete panel and its rewarded advert.
    private void WonLevel()
    {
        var logic = GameLogic.Existing!;
        Tap(GameRoot.Instance!.mGamePanel!.mPlayBtn);
        var bot = new RunnerBot(logic.mCurretnLevel!.gameObject);
        float firstGate = FirstGateZ();
        // Stops short of the gate so that its signs are still ahead. With a first gate at z 40,
        // this picture is taken just past z 16 and the next just past z 42.5.
        RunLevel(bot, () => logic.mPlayer!.transform.position.Z > firstGate - 24f);
        Shot("run-gates", "run: the gates ahead");
        RunLevel(bot, () => logic.mPlayer!.transform.position.Z > firstGate + 2.5f);
        Shot("after-gate", "after a gate");
        float finish = logic.mCurretnLevel!.finishPos.Z;
        RunLevel(bot, () => logic.mPlayer!.transform.position.Z > finish - 30f);
        // The last stretch hugs the left edge, where the camera used to run into the side.
        Quiet(() => { while (logic.isPlaying) { SteerTo(logic.mPlayer!, -LevelTemplate.TrackHalfWidth); Frame(); } });
        Seconds(1.6f);
        Shot("finish-dance", "finish dance");
        var panel = GameRoot.Instance!.mCompletePanel!;
        // An interstitial may come up before the panel does, so either one ends the wait. Once it
        // is closed, the panel gets a wait of its own.
        Until(() => panel.gameObject.activeSelf || Network?.Current is not null, 60 * 15);
        if (Network?.Current is not null) { Shot("advert-interstitial", "interstitial advert"); CloseAdvert(); }
        Until(() => panel.gameObject.activeSelf, 60 * 10);
        Seconds(0.8f);
        Shot("complete", "level complete");
        // The button is tapped after at most ten seconds even if no advert is ready; the advert
        // pictures are then skipped if none opens.
        Until(() => Network?.IsRewardedAdReady(SDKFacade.Instance!.RewardedAdUnitId) == true, 60 * 10);
        Tap(panel.mRewardBtn);
        if (Network?.Current is not null)
        {
            Seconds(1f);
            Shot("advert-rewarded", "rewarded advert");
            CloseAdvert();
        }
        // If the rewarded route has not closed the panel, the normal button takes the game
        // onwards.
        if (panel.gameObject.activeSelf) Tap(panel.mNormalBtn);
    }

    /// <summary>
    /// Walks the management area from entry to exit: it stocks coins and girls, drags the joystick,
    /// stands at the first unlock spot to pay, opens two more in code, visits the bed and leaves
    /// through the exit. It returns when the next level has a player, which the following chapter
    /// relies on.
    /// </summary>
    private void Area()
    {
        var area = SLGManager.Existing!;
        Until(() => area.IsInBusinessScene, 60 * 5);
        // Raises the balance to 600 but does not lower it: 250 becomes 600, while 900 stays.
        GameData.Instance!.CoinCount.Value = Math.Max(GameData.Instance.CoinCount.Value, 600);
        // Two more girls from earlier levels, so the sofa and the bed each get one and the bed's choices open.
        PetManager.Instance!.SetGirlData("20/80/0/1/2/3/1");
        PetManager.Instance.SetGirlData("80/50/80/3/3/6/2");
        // Called after both records are stored, so the placement can take them in.
        area.UpdatePlaceGirl();
        Seconds(1.2f);
        Shot("area-open", "area");
        // The joystick: press low on the screen and drag up, as a player walks.
        var from = new Vector2(_window.Mapping.ScreenWidth * 0.5f, _window.Mapping.ScreenHeight * 0.78f);
        _window.SimulatedPointer = new PointerSample(from, true);
        Frames(2);
        // The drag grows over 30 frames to 18 right and 66 up, y being smaller towards the top.
        // The pointer stays pressed afterwards, so she is still walking when the picture is taken.
        for (int i = 1; i <= 30; i++)
        {
            _window.SimulatedPointer = new PointerSample(from + new Vector2(i * 0.6f, -i * 2.2f), true);
            Frame();
        }
        Seconds(0.6f);
        Shot("area-walking", "area: walking");
        // The release is held for two frames so the game sees it before the simulated pointer is
        // taken away.
        _window.SimulatedPointer = new PointerSample(from, false);
        Frames(2);
        _window.SimulatedPointer = null;

        WalkTo(area, area.UnlockCtrls[0].transform.position);
        Seconds(1.6f);
        Shot("area-paying", "area: paying");
        Seconds(6f);
        Shot("area-placing", "area: placing");
        // Starts at 1 because spot 0 was the one she walked to, and stops early when the area has
        // fewer spots.
        for (int i = 1; i < 3 && i < area.UnlockCtrls.Count; i++) area.UnlockCtrls[i].UnlockThis(false);
        // The next walk needs a player who can move, so it waits until the area allows that again.
        Until(() => area.isMove, 60 * 15);
        Frames(2);
        if (area.UnlockCtrls.Count > 2)
        {
            WalkTo(area, area.UnlockCtrls[2].transform.position);
            Seconds(5f);
            Shot("area-bed-choices", "area: bed choices");
            // Picks the first choice through its own click method; with no choices present, the
            // null checks skip it.
            area.chuangSelect?.GetComponent<ChuangSelect>()?.ClickBtn(0);
            Seconds(2.5f);
            Shot("area-bed-play", "area: bed");
            Until(() => area.isMove, 60 * 20);
        }
        var exit = EngineObject.FindObjectOfType<NextLevel>();
        if (exit is not null)
        {
            var target = exit.transform.position;
            // The walk is split in two: it stops six units short, where the exit can still be
            // pictured, then goes on to within 0.3 units of it.
            WalkTo(area, target, stopAt: 6f);
            Shot("area-exit", "area: exit");
            WalkTo(area, target, stopAt: 0.3f);
        }
        // Leaving may happen at once or bring up an advert first, so either ends the wait.
        // CloseAdvert just runs three frames when none is open.
        Until(() => !area.IsInBusinessScene || Network?.Current is not null, 60 * 10);
        CloseAdvert();
        Until(() => GameLogic.Existing?.mPlayer != null && !area.IsInBusinessScene, 60 * 10);
        Frames(10);
    }

    // Level 3: the bridge, then a pit straight ahead.
    private void BridgeAndFall()
    {
        var logic = LoadLevel(3);
        // Level 3 asks for a review first.
        DismissReview(true);
        Tap(GameRoot.Instance!.mGamePanel!.mPlayBtn);
        var bot = new RunnerBot(logic.mCurretnLevel!.gameObject);
        RunLevel(bot, () => logic.mPlayer!.isOnBridge);
        // Seconds does not steer by itself, so the bot is passed in to act before each frame;
        // otherwise she would cross without new input.
        Seconds(1.2f, () => bot.Steer(logic.mPlayer!));
        Shot("bridge", "bridge");
        // Leaving the bridge is not enough, she must also be past z 80 before the next stretch
        // takes over.
        RunLevel(bot, () => !logic.mPlayer!.isOnBridge && logic.mPlayer!.transform.position.Z > 80f);
        // Straight into the pit in the middle of the track.
        Quiet(() =>
        {
            // The bot steers up to z 130, then she is held to the middle line, where it would have
            // avoided the pit. Forty seconds is the limit if she does not fall.
            for (int i = 0; i < 60 * 40 && logic.isPlaying; i++)
            {
                var p = logic.mPlayer!;
                if (p.transform.position.Z > 130f) SteerTo(p, 0f); else bot.Steer(p);
                Frame();
            }
        });
        Seconds(1.5f);
        Shot("failed", "failed");
        var failed = GameRoot.Instance!.mFailedPanel!;
        // Retry may lead to an interstitial. Without the panel both steps are left out and the
        // session goes on.
        if (failed.gameObject.activeSelf)
        {
            Tap(failed.mRetryBtn);
            if (Network?.Current is not null) { Seconds(1f); Shot("advert-interstitial", "interstitial advert"); CloseAdvert(); }
        }
        Frames(20);
        DismissReview(false);
    }

    // Level 4: the slide.
    private void Slide()
    {
        var logic = LoadLevel(4);
        DismissReview(false);
        Tap(GameRoot.Instance!.mGamePanel!.mPlayBtn);
        var bot = new RunnerBot(logic.mCurretnLevel!.gameObject);
        // The run is left unfinished after the picture; the next chapter loads another level over
        // it.
        RunLevel(bot, () => logic.mPlayer!.isOnSlide);
        Seconds(1.5f, () => bot.Steer(logic.mPlayer!));
        Shot("slide", "slide");
    }

    // The review prompt some levels open; "Not now" closes it.
    private void DismissReview(bool picture)
    {
        // The prompt needs time to open after a level loads, so checking at once could miss it.
        Seconds(1.2f);
        var review = GameRoot.Instance!.mGoogleInAppReview;
        // Returns when there is no review object, no modal or a modal that is hidden, so it can be
        // called on levels that may not ask.
        if (review?.modal is not { } modal || !modal.activeInHierarchy) return;
        if (picture) Shot("review");
        Tap(review.laterBtn);
        Frames(10);
    }

    // Close-ups of the outfits at the largest body during the finish dance, front and back, where a loose fit shows.
    private void Outfits()
    {
        var logic = LoadLevel(1);
        DismissReview(false);
        var cm = CMManager.Instance!;
        var vcam = cm.mCMVirtualMainCamera!;
        // The camera's offset and rotation are kept here and put back at the end, since the
        // close-ups overwrite both.
        var keepOffset = vcam.followOffset;
        var keepRot = vcam.transform.rotation;
        var avatar = AvatarSys.Instance!;
        // The code goes to ClothIndex and the parts to ChangeYifu. A suit is one part, while the
        // office looks need a jacket and pants.
        var outfits = new (string name, int code, (string part, string num)[] parts)[]
        {
            ("office", 4, new[] { ("Jacket", "1"), ("Pants", "1") }),
            ("office-shorts", 3, new[] { ("Jacket", "1"), ("Pants", "2") }),
            ("sundress", 1, new[] { ("Suit", "1") }),
            ("tracksuit", 2, new[] { ("Suit", "2") }),
            ("cheer", 5, new[] { ("Suit", "3") }),
            ("gown", 6, new[] { ("Suit", "4") }),
        };
        // The argument is a change, not a target: from 35 it adds 65 to arrive at 100. Further
        // down, the negated current value brings it back to zero in the same way.
        avatar.UpdateBodyMesh(100f - avatar.bodyBSValue);
        avatar.ToBig(XingbianType.pigu, 100f);
        avatar.ToBig(XingbianType.xiong, 100f);
        Seconds(1.5f);
        logic.mPlayer!.mAnim?.SetTrigger("Dance");
        foreach (var (name, code, parts) in outfits)
        {
            avatar.ClothIndex = code;
            foreach (var (part, num) in parts) avatar.ChangeYifu(part, num);
            foreach (var (label, offset) in new[] { ("front", new Vector3(0f, 1.3f, 3.4f)), ("back", new Vector3(0f, 1.3f, -3.4f)) })
            {
                vcam.followOffset = offset;
                // Looks from the camera's offset at a point 1.05 above her origin. For the front
                // view the direction is (0, -0.25, -3.4), level but for a slight downward tilt.
                vcam.transform.rotation = Mathf.LookRotation(new Vector3(0f, 1.05f, 0f) - offset, Vector3.UnitY);
                // Gives the camera time to reach the new offset before the picture.
                Seconds(0.9f);
                Shot($"fit-{name}-{label}");
            }
        }
        // The office look put on while she is slim, then a level's worth of growing under it: the clothes keep the
        // size they were put on with, which is where the hips used to come through.
        avatar.UpdateBodyMesh(-avatar.bodyBSValue);
        avatar.ToBig(XingbianType.pigu, 0f);
        Seconds(1f);
        avatar.ClothIndex = 4;
        avatar.ChangeYifu("Jacket", "1");
        avatar.ChangeYifu("Pants", "1");
        Seconds(0.3f);
        // The body value was brought to zero before she was dressed, so this change leaves it at
        // 60.
        avatar.UpdateBodyMesh(60f);
        avatar.ToBig(XingbianType.pigu, 100f);
        Seconds(1.5f);
        foreach (var (label, offset) in new[] { ("front", new Vector3(0f, 1.3f, 3.4f)), ("back", new Vector3(0f, 1.3f, -3.4f)) })
        {
            vcam.followOffset = offset;
            vcam.transform.rotation = Mathf.LookRotation(new Vector3(0f, 1.05f, 0f) - offset, Vector3.UnitY);
            Seconds(0.9f);
            Shot($"fit-office-grown-{label}");
        }
        vcam.followOffset = keepOffset;
        vcam.transform.rotation = keepRot;
    }

    /// <summary>
    /// The index is set first because the logic's LoadLevel takes no argument. The logic object
    /// stays the same but its level does not, so callers make a new RunnerBot after this.
    /// </summary>
    private GameLogic LoadLevel(int level)
    {
        var logic = GameLogic.Existing!;
        GameData.Instance!.LevelIndex.Value = level;
        logic.LoadLevel();
        Frames(30);
        return logic;
    }

    /// <summary>
    /// The smallest z among the level's gate signs is the first gate she meets. Without any sign it
    /// falls back to 40, so the caller's stopping points stay usable.
    /// </summary>
    private float FirstGateZ()
    {
        var level = GameLogic.Existing!.mCurretnLevel!;
        float z = float.MaxValue;
        foreach (var c in level.GetComponentsInChildren<Canvas>())
            if (c.gameObject.name == GateSign.ObjectName) z = MathF.Min(z, c.transform.position.Z);
        return z == float.MaxValue ? 40f : z;
    }

    /// <summary>
    /// Lets the bot play undrawn until done holds, the level ends or two simulated minutes pass. It
    /// does not say which of these ended it. The condition is tested before each frame, so it may
    /// run none, and the signs are checked after the frame, at their new positions.
    /// </summary>
    private void RunLevel(RunnerBot bot, Func<bool> done)
    {
        var logic = GameLogic.Existing!;
        Quiet(() =>
        {
            for (int i = 0; i < 60 * 120 && logic.isPlaying && !done(); i++)
            {
                bot.Steer(logic.mPlayer!);
                Frame();
                CheckSigns();
            }
        });
    }

    // Every frame of a run: is any sign still ahead of the girl drawn under the HUD?
    private void CheckSigns()
    {
        ScreenLayoutProbe.GateSigns(_signs);
        if (_signs.Count == 0) return;
        ScreenLayoutProbe.HudRects(_hud);
        _signFramesChecked++;
        foreach (var s in _signs)
        {
            // Signs less than one unit ahead are being passed or lie behind her, where overlapping
            // the HUD does not matter.
            if (s.Ahead < 1f) continue;
            foreach (var h in _hud)
                if (s.Screen.Overlaps(h))
                {
                    // Returns at the first overlap, which keeps the count at one for the frame.
                    _signFramesCovered++;
                    if (_worstCover.Length == 0) _worstCover = $" (first: \"{s.Label}\" {s.Ahead:0} m ahead at {s.Screen})";
                    return;
                }
        }
    }

    /// <summary>
    /// Writes the player's input directly for a chosen x, and clears it while she cannot move or is
    /// on a slide or bridge. The step is held to 0.35 a frame: from x 2 towards 0 it starts at
    /// -0.35 and shrinks near the goal, and within 0.01 the input goes off.
    /// </summary>
    private static void SteerTo(Player p, float x)
    {
        if (!p.isMove || p.isOnSlide || p.isOnBridge) { p.mActiveInput = false; p.xMove = 0f; return; }
        float step = Math.Clamp(x - p.transform.position.X, -0.35f, 0.35f);
        p.mActiveInput = MathF.Abs(step) > 0.01f;
        p.xMove = p.mActiveInput ? step * p.isForward : 0f;
        p.TargetX = x;
    }

    /// <summary>
    /// Heads straight for the target, working out the direction again each frame, and gives up
    /// after 20 simulated seconds. Height is ignored and squares are compared: with stopAt 1, an
    /// offset of 0.6 and 0.7 gives 0.85 and ends the walk.
    /// </summary>
    private void WalkTo(SLGManager area, Vector3 target, float stopAt = 1f) => Quiet(() =>
    {
        for (int f = 0; f < 60 * 20; f++)
        {
            var d = target - area.playerCtrl.transform.position;
            if (d.X * d.X + d.Z * d.Z < stopAt * stopAt) break;
            area.SetMoveDir(new Vector2(d.X, d.Z));
            Frame();
        }
        // Without this she would keep the last direction after the walk.
        area.SetMoveDir(Vector2.Zero);
    });

    /// <summary>
    /// Null when the facade or its advert service is missing or another kind of network is in use.
    /// The callers' checks for a current advert then fail and their advert steps are passed over.
    /// </summary>
    private static DemoAdNetwork? Network => SDKFacade.Instance?.m_MaxSDKSvc?.Network as DemoAdNetwork;

    /// <summary>
    /// Close can refuse, so it is tried again after each frame, for up to 40 seconds.
    /// </summary>
    private void CloseAdvert()
    {
        for (int i = 0; i < 60 * 40 && Network?.Current is not null; i++)
        {
            if (Network.Close()) break;
            Frame();
        }
        Frames(3);
    }

    /// <summary>
    /// Presses and releases at the target's centre. A target that is null, destroyed, hidden or
    /// without a RectTransform is passed over silently, so callers that need the effect check for
    /// it afterwards.
    /// </summary>
    private void Tap(Component? target)
    {
        if (target is null || !target || !target.gameObject.activeInHierarchy) return;
        var rt = target.GetComponent<RectTransform>();
        if (rt is null) return;
        // The layout is brought up to date first, so the rectangle matches what is on screen now.
        UIRuntime.For(_host).Refresh();
        var c = rt.GetScreenRect().center;
        var m = _window.Mapping;
        // Turns render pixels counted from the bottom into pointer units counted from the top.
        // With a render height of 1280 and a scale of 2, a centre at y 280 becomes (1280 - 280) /
        // 2 = 500.
        var at = new Vector2(c.X / m.ScaleX, (m.RenderHeight - c.Y) / m.ScaleY);
        _window.SimulatedPointer = new PointerSample(at, true);
        // Press and release each last two frames, so the interface sees both as separate states.
        Frames(2);
        _window.SimulatedPointer = new PointerSample(at, false);
        Frames(2);
        _window.SimulatedPointer = null;
    }

    // A caption puts the picture on the README's sheet too.
    private void Shot(string name, string? caption = null)
    {
        // Much of the time before a picture passes undrawn, so two frames are drawn before the one
        // that is saved.
        Frames(2);
        var path = Path.Combine(_dir, $"{_size}-{++_index:00}-{name}.png");
        _window.RequestScreenshot(path);
        Frame();
        Shots.Add(path);
        if (caption is not null) GameScreens.Add((path, caption));
        Console.WriteLine($"{_size} {name}: {path}");
    }

    /// <summary>
    /// Ends at the limit without telling the caller, so those who depend on the condition must look
    /// at the state again.
    /// </summary>
    private void Until(Func<bool> done, int maxFrames) => Quiet(() =>
    {
        for (int i = 0; i < maxFrames && !done(); i++) Frame();
    });

    private void Seconds(float s, Action? each = null) => Quiet(() =>
    {
        // Rounding guards against a division that lands just under a whole number: 1.2 seconds
        // gives 72 frames.
        int n = (int)MathF.Round(s / Dt);
        for (int i = 0; i < n; i++) { each?.Invoke(); Frame(); }
    });

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    // Frames between pictures run without drawing (software GL is slow); taps and pictures draw.
    private void Frame() => _host.RunFrame(Dt);

    /// <summary>
    /// Restores the window even when the body throws. Calls must not be nested, because the inner
    /// one would attach the window again while the outer body is still running; bodies therefore
    /// call Frame, not Seconds or Until.
    /// </summary>
    private void Quiet(Action body)
    {
        _host.Backend = null;
        try { body(); }
        finally { _host.Backend = _window; }
    }
}
