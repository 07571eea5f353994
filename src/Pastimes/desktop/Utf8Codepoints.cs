using System.Buffers;
using System.Text;

namespace Pastimes.Desktop;

/// <summary>
/// The codepoints of UTF-8 text, without allocating. The faces carry printable ASCII, Latin-1 and
/// the usual typographic punctuation; anything else (or a broken sequence) reads as '?'.
/// </summary>
internal ref struct Utf8Codepoints(ReadOnlySpan<byte> text)
{
    private ReadOnlySpan<byte> _rest = text;

    public int Current { get; private set; }

    public readonly Utf8Codepoints GetEnumerator() => this;

    public bool MoveNext()
    {
        if (_rest.IsEmpty || _rest[0] == 0)
        {
            return false;
        }

        var status = Rune.DecodeFromUtf8(_rest, out var rune, out var consumed);
        _rest = _rest[Math.Max(consumed, 1)..];
        Current = status == OperationStatus.Done && Carried(rune.Value) ? rune.Value : '?';
        return true;
    }

    private static bool Carried(int c) =>
        c is (>= 32 and <= 126) or (>= 160 and <= 255)
            or 0x2013 or 0x2014 or 0x2018 or 0x2019 or 0x201C or 0x201D or 0x2022 or 0x2026 or 0x20AC;
}
