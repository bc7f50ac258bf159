using System.Numerics;
using MakeoverRun.Engine;
using Xunit;

namespace MakeoverRun.Game.Tests.Runner;

/// <summary>The whole game under input a player could give by accident or on purpose: every level still ends.</summary>
public sealed class HostileInputTests : IDisposable
{
    private readonly HostileSession _s = new();

    public void Dispose() => _s.Dispose();

    private string Why() => $"{_s.Fault}; errors: {string.Join(" | ", _s.Host.Log.Lines(LogLevel.Error).Take(5))}";

    // In-range pointer input, focus and pause toggles, cancelled touches and taps on whatever button is up.
    private void PlayRandomStream(int seed, int frames)
    {
        var rng = new Random(seed);
        var input = _s.Host.Input;
        bool down = false;
        double areaSince = -1;
        for (int f = 0; f < frames && _s.Fault is null; f++)
        {
            int w = _s.Host.ScreenWidth, h = _s.Host.ScreenHeight;
            var at = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            switch (rng.Next(40))
            {
                case 0 or 1 or 2: if (!down) { input.FingerDown(at); down = true; } break;
                case 3 or 4: if (down) { input.FingerUp(at); down = false; } break;
                case 5: if (down) { input.FingerCancel(); down = false; } break;
                case 6: _s.Host.SetFocused(!_s.Host.IsFocused); if (!_s.Host.IsFocused && down) { input.FingerCancel(); down = false; } break;
                case 7: _s.Host.SetPaused(!_s.Host.IsPaused); break;
                case 8 or 9:
                    var buttons = _s.Buttons();
                    if (buttons.Count > 0 && !down) _s.Tap(buttons[rng.Next(buttons.Count)]);
                    break;
                case 10: _s.CloseAdvert(); break;
                default: if (down) input.FingerMove(at); break;
            }
            var area = SLGManager.Current;
            if (area is not null && area && area.IsInBusinessScene)
            {
                if (areaSince < 0) areaSince = _s.Host.Time.timeAsDouble;
                else if (_s.Host.Time.timeAsDouble - areaSince > 15) { _s.TakeExit(); areaSince = -1; }
            }
            else areaSince = -1;
            _s.Frame();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void A_seeded_stream_of_drags_cancels_focus_and_pause_toggles_and_button_taps_never_leaves_a_level_without_an_end(int seed)
    {
        PlayRandomStream(seed, 20000);
        Assert.True(_s.Fault is null, Why());
        Assert.True(_s.LevelsEnded >= 3, $"only {_s.LevelsEnded} levels ended");
    }
}
