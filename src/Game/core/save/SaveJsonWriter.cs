using System.Globalization;
using System.Text;

namespace Overtake.Game;

/// <summary>
/// Compact UTF-8 JSON into one reused buffer, in the exact text <see cref="SaveJson"/>'s settings
/// give: floats in their shortest round-trip form with a ".0" on whole numbers, NaN and infinities
/// as 0.0, dates in <see cref="SaveJson.DateFormat"/>, strings escaped the same way. Once the buffer
/// has grown to the size of the file, writing allocates nothing. Not thread-safe: one writer per thread.
/// </summary>
public sealed class SaveJsonWriter
{
    byte[] buffer;
    int length;
    // One flag per open container: whether the next member or element needs a comma before it.
    bool[] started = new bool[16];
    int depth;
    bool afterName;

    public SaveJsonWriter(int capacity = 32 * 1024) => buffer = new byte[Math.Max(256, capacity)];

    /// <summary>The text written since the last <see cref="Reset"/>; valid until the next write.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public int Length => length;

    /// <summary>Starts a new document in the same buffer.</summary>
    public void Reset()
    {
        length = 0;
        depth = 0;
        started[0] = false;
        afterName = false;
    }

    public void StartObject()
    {
        BeforeValue();
        Put((byte)'{');
        Push();
    }

    public void EndObject()
    {
        depth--;
        Put((byte)'}');
    }

    public void StartArray()
    {
        BeforeValue();
        Put((byte)'[');
        Push();
    }

    public void EndArray()
    {
        depth--;
        Put((byte)']');
    }

    /// <summary>A member name: plain ASCII, written as it is.</summary>
    public void Name(ReadOnlySpan<byte> utf8Name)
    {
        Separate();
        Ensure(utf8Name.Length + 3);
        buffer[length++] = (byte)'"';
        utf8Name.CopyTo(buffer.AsSpan(length));
        length += utf8Name.Length;
        buffer[length++] = (byte)'"';
        buffer[length++] = (byte)':';
        afterName = true;
    }

    public void Null()
    {
        BeforeValue();
        Put("null"u8);
    }

    public void Bool(bool value)
    {
        BeforeValue();
        Put(value ? "true"u8 : "false"u8);
    }

    public void Int(int value)
    {
        BeforeValue();
        Ensure(11);
        value.TryFormat(buffer.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    public void Float(float value)
    {
        BeforeValue();
        if (!float.IsFinite(value))
        {
            Put("0.0"u8);
            return;
        }
        Ensure(24);
        var into = buffer.AsSpan(length);
        value.TryFormat(into, out int n, "R", CultureInfo.InvariantCulture);
        // Whole numbers keep a decimal point so the value still reads as a float.
        if (into[..n].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0)
        {
            into[n++] = (byte)'.';
            into[n++] = (byte)'0';
        }
        length += n;
    }

    public void Date(DateTime value)
    {
        BeforeValue();
        Ensure(40);
        buffer[length++] = (byte)'"';
        value.TryFormat(buffer.AsSpan(length), out int n, SaveJson.DateFormat, CultureInfo.InvariantCulture);
        length += n;
        buffer[length++] = (byte)'"';
    }

    public void String(string? value)
    {
        if (value is null)
        {
            Null();
            return;
        }
        BeforeValue();
        Put((byte)'"');
        var text = value.AsSpan();
        int run = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c >= ' ' && c != '"' && c != '\\' && c != '\u0085' && c != '\u2028' && c != '\u2029') continue;
            PutText(text[run..i]);
            PutEscape(c);
            run = i + 1;
        }
        PutText(text[run..]);
        Put((byte)'"');
    }

    void PutEscape(char c)
    {
        switch (c)
        {
            case '"': Put("\\\""u8); return;
            case '\\': Put("\\\\"u8); return;
            case '\n': Put("\\n"u8); return;
            case '\r': Put("\\r"u8); return;
            case '\t': Put("\\t"u8); return;
            case '\b': Put("\\b"u8); return;
            case '\f': Put("\\f"u8); return;
        }
        Ensure(6);
        buffer[length++] = (byte)'\\';
        buffer[length++] = (byte)'u';
        for (int shift = 12; shift >= 0; shift -= 4)
        {
            int digit = (c >> shift) & 0xF;
            buffer[length++] = (byte)(digit < 10 ? '0' + digit : 'a' + digit - 10);
        }
    }

    // A lone surrogate becomes U+FFFD, as the UTF-8 text writer of the other path does.
    void PutText(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return;
        Ensure(Encoding.UTF8.GetMaxByteCount(text.Length));
        length += Encoding.UTF8.GetBytes(text, buffer.AsSpan(length));
    }

    void BeforeValue()
    {
        if (afterName) afterName = false;
        else Separate();
    }

    void Separate()
    {
        if (started[depth]) Put((byte)',');
        started[depth] = true;
    }

    void Push()
    {
        if (++depth == started.Length) Array.Resize(ref started, started.Length * 2);
        started[depth] = false;
    }

    void Put(byte b)
    {
        Ensure(1);
        buffer[length++] = b;
    }

    void Put(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    void Ensure(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}
