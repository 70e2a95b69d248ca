using System.Globalization;

namespace Blobworks.Platform.UI;

/// <summary>
/// What a text shows: a string, or a whole number whose string is written out only when it is read (a test, a
/// report). A counter that shows a new number every frame (coins pouring in, a price paid down) makes no
/// string for it: the window draws the digits straight from the number.
/// </summary>
public struct ShownText
{
    private string _text;
    private long _number;
    private bool _isNumber;

    public ShownText(string text) => _text = text;

    public string Text
    {
        get => _isNumber ? _text ??= _number.ToString(CultureInfo.InvariantCulture) : _text;
        set
        {
            _text = value;
            _isNumber = false;
        }
    }

    /// <summary>Shows <paramref name="value"/> in decimal digits.</summary>
    public void SetNumber(long value)
    {
        if (_isNumber && _number == value) return;
        _number = value;
        _isNumber = true;
        _text = null;
    }

    /// <summary>Whether a number is shown (set by <see cref="SetNumber"/>), and which.</summary>
    public readonly bool TryGetNumber(out long value)
    {
        value = _number;
        return _isNumber;
    }

    /// <summary>The number's digits, null-terminated UTF-8, in <paramref name="buffer"/> (24 bytes hold any).</summary>
    public static ReadOnlySpan<byte> Digits(long value, Span<byte> buffer)
    {
        value.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
        buffer[n] = 0;
        return buffer[..(n + 1)];
    }
}
