/*
 * Keeps the times of up to 120 recent frames in a ring, which Record fills even while the readout
 * is hidden, so Draw has figures as soon as Visible is set. Draw averages the filled slots and
 * writes the text through one native buffer, held until Dispose.
 */
using RL = Raylib_cs.Raylib;

namespace MakeoverRun.Engine.Raylib;

/// <summary>F3: frame time (last, average and worst of the last second's frames), draw calls and particles.</summary>
internal sealed unsafe class FrameTimeOverlay : IDisposable
{
    private const int Samples = 120;
    private readonly float[] _times = new float[Samples];
    private int _next, _filled;
    private readonly sbyte* _text;
    private const int TextCapacity = 160;

    public FrameTimeOverlay()
    {
        _text = (sbyte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(TextCapacity);
    }

    public bool Visible { get; set; }

    public void Record(float seconds)
    {
        _times[_next] = seconds;
        _next = (_next + 1) % Samples;
        if (_filled < Samples) _filled++;
    }

    public void Draw(int drawCalls, int particles, float pixelsPerPoint)
    {
        if (!Visible || _filled == 0) return;
        float sum = 0f, worst = 0f;
        for (int i = 0; i < _filled; i++) { sum += _times[i]; if (_times[i] > worst) worst = _times[i]; }
        // _next is the slot to be written next, so the newest time is one behind it; adding
        // Samples keeps the index from going negative (_next 0 gives 119).
        float last = _times[(_next + Samples - 1) % Samples];
        int size = (int)(18 * MathF.Max(1f, pixelsPerPoint));
        int pad = size / 2;
        // Formatted into a fixed native buffer so the readout itself allocates nothing.
        Span<char> chars = stackalloc char[TextCapacity];
        chars.TryWrite($"{last * 1000f:0.0} ms  avg {sum / _filled * 1000f:0.0}  max {worst * 1000f:0.0}  draws {drawCalls}  fx {particles}", out int len);
        // Leaves room for the closing zero: at most 159 characters are copied.
        int n = Math.Min(len, TextCapacity - 1);
        for (int i = 0; i < n; i++) _text[i] = (sbyte)(chars[i] < 128 ? chars[i] : '?');
        _text[n] = 0;
        int w = RL.MeasureText(_text, size);
        RL.DrawRectangle(pad / 2, pad / 2, w + pad * 2, size + pad, new Raylib_cs.Color(0, 0, 0, 170));
        RL.DrawText(_text, pad + pad / 2, pad, size, new Raylib_cs.Color(170, 255, 170, 255));
    }

    /// <summary>
    /// The garbage collector does not reclaim this buffer; Draw must not run afterwards.
    /// </summary>
    public void Dispose() => System.Runtime.InteropServices.NativeMemory.Free(_text);
}
