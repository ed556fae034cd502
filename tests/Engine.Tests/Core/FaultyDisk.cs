namespace Silkfang.Engine.Tests;

/// <summary>The real disk under a temporary folder, made to fail on demand the way a player's disk does.</summary>
public sealed class FaultyDisk : IFileSystem
{
    public enum Fault { None, Full, ReadOnly }

    public Fault fault;
    /// <summary>Bytes a full disk still takes before it refuses (spread over every file written).</summary>
    public long freeBytes;
    public int creates;

    public bool FileExists(string path) => File.Exists(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public Stream Create(string path)
    {
        creates++;
        if (fault == Fault.ReadOnly) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return new Filling(this, DiskFileSystem.Instance.Create(path));
    }

    public void Move(string from, string to, bool overwrite)
    {
        if (fault == Fault.ReadOnly) throw new UnauthorizedAccessException($"Access to the path '{to}' is denied.");
        File.Move(from, to, overwrite);
    }

    public void Delete(string path)
    {
        if (fault == Fault.ReadOnly) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        File.Delete(path);
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>A file on the disk: takes bytes while the disk has room, then fails, also when it is closed.</summary>
    sealed class Filling(FaultyDisk disk, Stream inner) : Stream
    {
        int pending;

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (disk.fault == Fault.Full)
            {
                int room = (int)Math.Clamp(disk.freeBytes, 0, count);
                inner.Write(buffer, offset, room);
                disk.freeBytes -= room;
                if (room < count) { pending += count - room; throw new IOException("No space left on device"); }
                return;
            }
            inner.Write(buffer, offset, count);
        }

        public override void Flush()
        {
            // Like a buffered file: what could not be written is still waiting, and fails again.
            if (pending > 0 && disk.fault == Fault.Full) throw new IOException("No space left on device");
            inner.Flush();
        }

        protected override void Dispose(bool disposing)
        {
            try { if (disposing) Flush(); }
            finally { inner.Dispose(); base.Dispose(disposing); }
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

/// <summary>A clock that moves only when told.</summary>
public sealed class HandClock : TimeProvider
{
    long ticks;
    public DateTimeOffset utc = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public void Advance(double seconds)
    {
        ticks += (long)(seconds * TimestampFrequency);
        utc = utc.AddSeconds(seconds);
    }

    public override long GetTimestamp() => ticks;
    public override long TimestampFrequency => 1_000_000;
    public override DateTimeOffset GetUtcNow() => utc;
}
