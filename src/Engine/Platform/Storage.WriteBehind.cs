using System.Numerics;

namespace Overtake.Engine;

/// <summary>
/// Whole-file writes that leave the calling thread at once: the bytes are copied into a buffer kept
/// per file and written by one long-lived writer thread, in the same temp-flush-rename way as
/// <see cref="Storage.Write"/>. Of several writes of one file asked for before the writer gets to
/// it, only the latest is written; one asked for while a write is in flight follows it.
/// </summary>
public sealed partial class Storage
{
    // Guards the slots and the queue; callers waiting for a file and the writer both wait on it.
    readonly object gate = new();
    readonly Dictionary<string, Slot> slotsByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Slot> slotsByPath = new(StringComparer.Ordinal);
    readonly Queue<Slot> queued = new();
    // Slots queued or being written.
    int unsettled;
    Thread? writer;
    bool stopping;
    bool disposed;

    sealed class Slot(string path)
    {
        public readonly string Path = path;
        public readonly string Temp = path + ".tmp";
        // The main side fills Next; the writer swaps it with Writing when it takes the job, so
        // neither side ever touches the bytes the other is using.
        public byte[] Next = Array.Empty<byte>();
        public int NextLength;
        public byte[] Writing = Array.Empty<byte>();
        public int WritingLength;
        public bool Queued;
        public bool InFlight;
        public object? State;
        public Action<object?, Exception?>? Written;
    }

    /// <summary>
    /// Writes a copy of <paramref name="bytes"/> over the whole file on the writer thread and returns
    /// at once. <paramref name="written"/> is called on the writer thread once the file is in place
    /// (error null) or the write failed (the old file is then untouched); it must not block. After
    /// <see cref="Dispose"/> the write happens on the calling thread instead.
    /// </summary>
    public void WriteBehind(string relative, ReadOnlySpan<byte> bytes, object? state = null, Action<object?, Exception?>? written = null)
    {
        var slot = SlotFor(relative);
        lock (gate)
        {
            if (!disposed)
            {
                if (slot.Next.Length < bytes.Length)
                {
                    int size = (int)Math.Min(Array.MaxLength, BitOperations.RoundUpToPowerOf2((uint)bytes.Length));
                    slot.Next = new byte[size];
                    // The writer's buffer is free too: growing both now spares the next write an allocation.
                    if (!slot.InFlight && slot.Writing.Length < size) slot.Writing = new byte[size];
                }
                bytes.CopyTo(slot.Next);
                slot.NextLength = bytes.Length;
                slot.State = state;
                slot.Written = written;
                if (!slot.Queued)
                {
                    if (!slot.InFlight) unsettled++;
                    slot.Queued = true;
                    queued.Enqueue(slot);
                    Monitor.PulseAll(gate);
                }
                if (writer is null)
                {
                    writer = new Thread(WriterLoop) { IsBackground = true, Name = "Storage writer" };
                    writer.Start();
                }
                return;
            }
        }
        Exception? error = null;
        try
        {
            var copy = bytes.ToArray();
            WriteFile(slot.Path, slot.Temp, copy, static (s, b) => s.Write(b));
        }
        catch (Exception e) { error = e; }
        Report(written, state, error);
    }

    /// <summary>Waits until every write asked for so far is on disk or has failed.</summary>
    public void Flush()
    {
        if (Thread.CurrentThread == writer) return;
        lock (gate)
            while (unsettled > 0) Monitor.Wait(gate);
    }

    /// <summary>Writes whatever is pending, waits for it and stops the writer thread.</summary>
    public void Dispose()
    {
        Thread? stopped;
        lock (gate)
        {
            if (disposed) return;
            while (unsettled > 0) Monitor.Wait(gate);
            disposed = true;
            stopping = true;
            stopped = writer;
            Monitor.PulseAll(gate);
        }
        stopped?.Join();
    }

    Slot SlotFor(string relative)
    {
        lock (gate)
            if (slotsByName.TryGetValue(relative, out var known)) return known;
        var path = PathOf(relative);
        lock (gate)
        {
            if (!slotsByPath.TryGetValue(path, out var slot))
            {
                slot = new Slot(path);
                slotsByPath.Add(path, slot);
            }
            slotsByName.TryAdd(relative, slot);
            return slot;
        }
    }

    // The full path once no write of it is queued or in flight.
    string Settled(string path)
    {
        if (Volatile.Read(ref writer) is null || Thread.CurrentThread == writer) return path;
        lock (gate)
        {
            if (slotsByPath.TryGetValue(path, out var slot))
                while (slot.Queued || slot.InFlight) Monitor.Wait(gate);
        }
        return path;
    }

    void WriterLoop()
    {
        while (true)
        {
            Slot slot;
            object? state;
            Action<object?, Exception?>? written;
            lock (gate)
            {
                while (queued.Count == 0 && !stopping) Monitor.Wait(gate);
                if (queued.Count == 0) return;
                slot = queued.Dequeue();
                (slot.Next, slot.Writing) = (slot.Writing, slot.Next);
                slot.WritingLength = slot.NextLength;
                slot.Queued = false;
                slot.InFlight = true;
                state = slot.State;
                written = slot.Written;
            }
            Exception? error = null;
            try { WriteFile(slot.Path, slot.Temp, slot, static (s, job) => s.Write(job.Writing, 0, job.WritingLength)); }
            catch (Exception e) { error = e; }
            Report(written, state, error);
            lock (gate)
            {
                slot.InFlight = false;
                if (!slot.Queued) unsettled--;
                Monitor.PulseAll(gate);
            }
        }
    }

    static void Report(Action<object?, Exception?>? written, object? state, Exception? error)
    {
        if (written is null)
        {
            if (error is not null) Log.Warning("[Storage] Background write failed: " + error.Message);
            return;
        }
        try { written(state, error); }
        catch (Exception e) { Log.Exception(e, "[Storage] write callback"); }
    }
}
