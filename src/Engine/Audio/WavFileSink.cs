namespace Overtake.Engine.Audio;

/// <summary>
/// Records the mix to a 16-bit stereo WAVE file. The header is brought up to date about once a
/// second, so a run that is killed still leaves a playable file.
/// </summary>
public sealed class WavFileSink : IAudioSink
{
    readonly FileStream file;
    readonly byte[] buffer = new byte[8192];
    readonly byte[] header = new byte[44];
    long dataBytes, sinceHeader;
    bool closed;

    WavFileSink(FileStream file)
    {
        this.file = file;
        WriteHeader();
    }

    public string Path => file.Name;

    /// <summary>Opens (replacing) the file; null with a warning when it cannot be written.</summary>
    public static WavFileSink? Open(string path)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new WavFileSink(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"[Audio] Cannot record to '{path}': {e.Message}");
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (closed) return;
        try
        {
            while (stereo.Length > 0)
            {
                int n = Math.Min(stereo.Length, buffer.Length / 2);
                for (int i = 0; i < n; i++)
                {
                    short v = WavCodec.ToPcm16(stereo[i]);
                    buffer[2 * i] = (byte)v;
                    buffer[2 * i + 1] = (byte)(v >> 8);
                }
                file.Write(buffer, 0, n * 2);
                dataBytes += n * 2;
                sinceHeader += n * 2;
                stereo = stereo[n..];
            }
            if (sinceHeader >= AudioMixer.SampleRate * 4)
            {
                sinceHeader = 0;
                WriteHeader();
            }
        }
        catch (IOException e)
        {
            Log.Warning($"[Audio] Recording to '{file.Name}' stopped: {e.Message}");
            closed = true;
        }
    }

    void WriteHeader()
    {
        long end = file.Position;
        // The format caps the data at 4 GiB; a longer recording keeps a capped, still readable header.
        WavCodec.WriteHeader(header, 2, AudioMixer.SampleRate, (int)Math.Min(dataBytes, int.MaxValue - 64));
        file.Position = 0;
        file.Write(header);
        file.Position = end == 0 ? header.Length : end;
        file.Flush();
    }

    public void Close()
    {
        if (closed) return;
        try
        {
            WriteHeader();
            Log.Info($"[Audio] Recorded {dataBytes / 4 / (double)AudioMixer.SampleRate:F1} s to {file.Name}");
        }
        catch (IOException e) { Log.Warning($"[Audio] Cannot finish '{file.Name}': {e.Message}"); }
        finally
        {
            closed = true;
            file.Dispose();
        }
    }
}
