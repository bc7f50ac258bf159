using System.Globalization;
using System.Text;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;

namespace MakeoverRun.Game.Replay;

/// <summary>
/// Listens to a running game: every input call with its frame, frame times that are not the fixed one, and a
/// checkpoint (state hash) at each level end. Recording, it writes them as they happen; replaying, it compares them
/// with the recording and stops the game at the first difference, naming the level and the frame.
/// </summary>
public sealed class RunRecorder
{
    private readonly GameHost _host;
    private readonly TextWriter? _file;
    private readonly RunRecording? _expected;
    private readonly TextWriter? _levelLines;
    private int _inputAt, _checkAt;
    private bool _wasPlaying;
    private double _runStart = double.NaN;

    /// <param name="file">Where a recording goes (null when replaying).</param>
    /// <param name="expected">The recording being replayed (null when recording).</param>
    /// <param name="levelLines">Gets one line per level end in the bot's format, for runs a person drives.</param>
    public RunRecorder(GameHost host, TextWriter? file, RunRecording? expected, TextWriter? levelLines)
    {
        _host = host;
        _file = file;
        _expected = expected;
        _levelLines = levelLines;
        host.Input.Received += OnInput;
        host.AddHook(HostPhase.EndOfFrame, OnEndOfFrame);
        if (file is not null) host.AddHook(HostPhase.AfterInput, OnAfterInput);
    }

    private RecordedScreen? _screen;

    // The window sets these at the start of each frame; a line is written only when one of them changed.
    private void OnAfterInput()
    {
        var now = new RecordedScreen(Frame, _host.ScreenWidth, _host.ScreenHeight, _host.Input.Dpi, _host.IsFocused, _host.IsPaused);
        if (_screen is { } last && last with { Frame = Frame } == now) return;
        _screen = now;
        _file!.WriteLine(RunRecording.ScreenLine(now));
    }

    /// <summary>Frames finished since the recorder was attached; input arriving now belongs to this frame.</summary>
    public long Frame { get; private set; }

    /// <summary>The first difference from the recording, or null.</summary>
    public string? Mismatch { get; private set; }

    public int CheckpointsSeen { get; private set; }

    /// <summary>Input is compared only where it is not fed from the recording itself (the bot's own runs).</summary>
    public bool CompareInput { get; init; }

    private int CurrentLevel => GameData.Instance?.LevelIndex.Value ?? 0;

    private int _actionAt;

    /// <summary>Notes an action done to the game between frames (see <see cref="RecordedAction"/>).</summary>
    public void Acted(string name)
    {
        if (_file is not null) { _file.WriteLine(RunRecording.ActionLine(new RecordedAction(Frame, name))); return; }
        if (_expected is null || !CompareInput || Mismatch is not null) return;
        var now = new RecordedAction(Frame, name);
        if (_actionAt >= _expected.Actions.Count || _expected.Actions[_actionAt] != now)
        {
            Fail($"action differs: recorded {(_actionAt < _expected.Actions.Count ? RunRecording.ActionLine(_expected.Actions[_actionAt]) : "none")}, now {RunRecording.ActionLine(now)}");
            return;
        }
        _actionAt++;
    }

    private void OnInput(InputEvent e)
    {
        if (_file is not null) { _file.WriteLine(RunRecording.InputLine(new RecordedInput(Frame, e))); return; }
        if (_expected is null || !CompareInput || Mismatch is not null) return;
        if (_inputAt >= _expected.Inputs.Count)
        {
            Fail($"this build sent input ({e.Kind}) the recorded run never sent");
            return;
        }
        var want = _expected.Inputs[_inputAt++];
        if (want.Frame != Frame || want.Event != e)
            Fail($"input differs: recorded {RunRecording.InputLine(want)}, now {RunRecording.InputLine(new RecordedInput(Frame, e))}");
    }

    private void OnEndOfFrame()
    {
        float dt = _host.Time.unscaledDeltaTime;
        if (_file is not null && dt != _host.Options.FixedFrameTime) _file.WriteLine(RunRecording.FrameTimeLine(Frame, dt));

        var logic = GameLogic.Existing;
        bool playing = logic is not null && logic.isPlaying;
        if (playing && double.IsNaN(_runStart) && logic!.mPlayer is { } p && p && p.isMove) _runStart = _host.Time.timeAsDouble;
        if (_wasPlaying && !playing && logic is not null) LevelEnded(logic);
        _wasPlaying = playing;
        Frame++;
    }

    private void LevelEnded(GameLogic logic)
    {
        var check = new LevelCheckpoint(Frame, CurrentLevel, logic.CurrentTemplate, StateHash(logic));
        CheckpointsSeen++;
        if (_levelLines is not null)
        {
            _levelLines.WriteLine(LevelLine(logic, check.Level).ToJson());
            _levelLines.Flush();
        }
        _runStart = double.NaN;
        if (_file is not null)
        {
            _file.WriteLine(RunRecording.CheckpointLine(check));
            _file.Flush();
            return;
        }
        if (_expected is null || Mismatch is not null) return;
        if (_checkAt >= _expected.Checkpoints.Count)
        {
            Fail("the replay ended a level the recorded run never reached");
            return;
        }
        var want = _expected.Checkpoints[_checkAt++];
        if (want.Frame != check.Frame || want.Level != check.Level || want.Template != check.Template || want.Hash != check.Hash)
            Fail($"level end differs: recorded level {want.Level} (template {want.Template}) ending at frame {want.Frame} with state {want.Hash}, " +
                 $"now level {check.Level} (template {check.Template}) at frame {check.Frame} with state {check.Hash}");
    }

    /// <summary>Closes the recording, or, replaying, notes a recorded level end the replay never reached.</summary>
    public void Finish()
    {
        string hash = GameLogic.Existing is { } logic ? StateHash(logic) : "";
        if (_file is not null)
        {
            _file.WriteLine(RunRecording.EndLine(Frame, hash));
            _file.Flush();
            return;
        }
        if (_expected is null || Mismatch is not null) return;
        if (_checkAt < _expected.Checkpoints.Count)
        {
            var want = _expected.Checkpoints[_checkAt];
            Fail($"the recorded run ended level {want.Level} at frame {want.Frame}; the replay stopped before it");
        }
        else if (_expected.Frames >= 0 && (_expected.Frames != Frame || _expected.EndHash != hash))
            Fail($"the run ends differently: recorded at frame {_expected.Frames} with state {_expected.EndHash}, now at frame {Frame} with state {hash}");
    }

    private void Fail(string what)
    {
        Mismatch = string.Create(CultureInfo.InvariantCulture, $"level {CurrentLevel}, frame {Frame}: {what}");
        _host.RequestQuit();
    }

    private LevelRun LevelLine(GameLogic logic, int level)
    {
        var run = new LevelRun
        {
            Level = level,
            Template = logic.CurrentTemplate,
            Skipped = logic.SkippedTemplates.ToArray(),
            FinishZ = logic.mCurretnLevel is { } l && l ? l.finishPos.Z : 0f,
        };
        run.Seconds = double.IsNaN(_runStart) ? 0 : _host.Time.timeAsDouble - _runStart;
        run.Looks = LevelFlowServices.Current.AvatarLooks();
        if (logic.mPlayer is { } p && p)
        {
            run.EndZ = p.transform.position.Z;
            run.EndX = p.transform.position.X;
        }
        run.Outcome = run.EndZ >= run.FinishZ - 1.5f ? "won" : "failed";
        return run;
    }

    /// <summary>FNV-1a over the stored progress, the girl's place and size and the game clock.</summary>
    public static string StateHash(GameLogic logic)
    {
        ulong h = 14695981039346656037UL;
        void Add(ReadOnlySpan<byte> bytes) { foreach (byte b in bytes) { h ^= b; h *= 1099511628211UL; } }
        void AddLong(long v) => Add(BitConverter.GetBytes(v));
        var host = GameHost.Current!;
        foreach (var (key, v) in host.Settings.Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            Add(Encoding.UTF8.GetBytes(key));
            AddLong((long)v.Kind);
            AddLong(v.Int);
            AddLong(BitConverter.SingleToInt32Bits(v.Float));
            Add(Encoding.UTF8.GetBytes(v.Text ?? ""));
        }
        if (logic.mPlayer is { } p && p)
        {
            var pos = p.transform.position;
            AddLong(BitConverter.SingleToInt32Bits(pos.X));
            AddLong(BitConverter.SingleToInt32Bits(pos.Y));
            AddLong(BitConverter.SingleToInt32Bits(pos.Z));
            AddLong(BitConverter.SingleToInt32Bits(RunnerServices.Current.BodySize));
        }
        AddLong(BitConverter.DoubleToInt64Bits(host.Time.timeAsDouble));
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
