using Raylib_cs;

namespace Lanefall.Desktop.Rendering;

/// <summary>
/// The drawing calls of the last UI pass, kept while recording is on, and drawn again by <see cref="Replay"/>:
/// the same pictures with none of the walking, layout or measuring. Its arrays only grow, so a steady frame
/// records without allocating.
/// </summary>
internal sealed unsafe class UIDrawLog
{
    private UIDrawCall[] _calls = new UIDrawCall[256];
    private byte[] _text = new byte[4096];
    private int _textLength;
    private Font _font;

    public int Count { get; private set; }

    public void Begin(Font font)
    {
        _font = font;
        Count = 0;
        _textLength = 0;
    }

    public void Add(in UIDrawCall call, sbyte* text)
    {
        if (Count == _calls.Length) Array.Resize(ref _calls, _calls.Length * 2);
        if (call.Kind != UIDrawKind.Text || text is null)
        {
            _calls[Count++] = call;
            return;
        }
        var length = 0;
        while (text[length] != 0) length++;
        if (_textLength + length + 1 > _text.Length) Array.Resize(ref _text, Math.Max(_text.Length * 2, _textLength + length + 1));
        new ReadOnlySpan<byte>(text, length + 1).CopyTo(_text.AsSpan(_textLength));
        _calls[Count++] = call with { TextStart = _textLength };
        _textLength += length + 1;
    }

    /// <summary>Draws the recorded calls as the UI pass began and issued them.</summary>
    public void Replay()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        fixed (byte* text = _text)
            for (var i = 0; i < Count; i++)
            {
                ref readonly var call = ref _calls[i];
                call.Execute(_font, (sbyte*)text + call.TextStart);
            }
    }
}
