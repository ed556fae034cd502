namespace Silkfang.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "silkfang-store-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "store.txt");

    public StoreTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    public static TheoryData<string> AwkwardStrings => new()
    {
        "", "plain", "tab\there", "new\nline\r\n", "back\\slash \\u0041", "end 3 deadbeef",
        "émoji 🕷 and 日本語", "\ud800 lone high", "lone low \udc00", "\0nul", "silkfang-store 1",
    };

    [Theory]
    [MemberData(nameof(AwkwardStrings))]
    public void AnyStringSurvivesAsKeyAndValue(string s)
    {
        var store = new FileKeyValueStore(FilePath);
        store.SetString(s, s);
        store.SetString("v:" + s, s);
        store.Save();
        var back = new FileKeyValueStore(FilePath);
        Assert.Equal(s, back.GetString(s));
        Assert.Equal(s, back.GetString("v:" + s));
    }

    [Theory]
    [InlineData(0x00000000)]           // 0
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x3f8ccccd)]           // 1.1
    [InlineData(0x00000001)]           // smallest subnormal
    [InlineData(0x7f7fffff)]           // max
    [InlineData(unchecked((int)0xff800000))] // -inf
    [InlineData(0x7fc00001)]           // NaN with a payload
    public void FloatsRoundTripBitForBit(int bits)
    {
        float f = BitConverter.Int32BitsToSingle(bits);
        var store = new FileKeyValueStore(FilePath);
        store.SetFloat("f", f);
        store.SetInt("i", int.MinValue);
        store.Save();
        var back = new FileKeyValueStore(FilePath);
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back.GetFloat("f")));
        Assert.Equal(int.MinValue, back.GetInt("i"));
    }

    [Fact]
    public void MissingKeysAndWrongKindsReadAsDefaults()
    {
        IKeyValueStore store = new KeyValueStore();
        store.SetString("name", "spider");
        Assert.Equal(0, store.GetInt("nothing"));
        Assert.Equal(0f, store.GetFloat("nothing"));
        Assert.Equal("", store.GetString("nothing"));
        Assert.Equal(0, store.GetInt("name"));
        Assert.True(store.HasKey("name"));
        store.DeleteKey("name");
        Assert.False(store.HasKey("name"));
        store.SetInt("a", 1);
        store.DeleteAll();
        Assert.False(store.HasKey("a"));
    }

    sealed class FailingStream(Stream inner, int allowBytes) : Stream
    {
        int written;
        public override void Write(byte[] buffer, int offset, int count)
        {
            int n = Math.Min(count, allowBytes - written);
            if (n > 0) inner.Write(buffer, offset, n);
            written += n;
            if (n < count) throw new IOException("disk pulled mid-write");
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void AWriteInterruptedBeforeTheRenameLeavesTheOldFileWhole()
    {
        var log = new Log();
        var store = new FileKeyValueStore(FilePath, log);
        store.SetInt("TotalScore", 500);
        store.Save();
        string before = File.ReadAllText(FilePath);

        store.SetInt("TotalScore", 650);
        store.SetString("long", new string('x', 5000));
        store.WrapStream = s => new FailingStream(s, 40);
        store.Save();

        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Contains(log.Lines, l => l.Contains("could not be saved") && l.Contains("disk pulled"));
        Assert.Equal(500, new FileKeyValueStore(FilePath).GetInt("TotalScore"));
        Assert.True(store.Dirty); // still pending: the next save tries again
        store.WrapStream = null;
        store.Save();
        Assert.Equal(650, new FileKeyValueStore(FilePath).GetInt("TotalScore"));
    }

    [Theory]
    [InlineData("not a store at all")]
    [InlineData("silkfang-store 1\ni\tTotalScore\t12")]                 // truncated: no end line
    [InlineData("silkfang-store 1\ni\tTotalScore\t12\nend 1 00000000\n")] // checksum mismatch
    [InlineData("silkfang-store 1\nq\tx\ty\nend 1 00000000\n")]
    public void ACorruptFileIsSetAsideAndLogged(string contents)
    {
        File.WriteAllText(FilePath, contents);
        var log = new Log();
        var store = new FileKeyValueStore(FilePath, log);
        Assert.Equal(0, store.GetInt("TotalScore"));
        Assert.Contains(log.Lines, l => l.Contains("could not be read") && l.Contains("kept aside"));
        var aside = Directory.GetFiles(dir, "store.txt.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(contents, File.ReadAllText(aside[0]));
        store.SetInt("TotalScore", 1);
        store.Save();
        Assert.Equal(1, new FileKeyValueStore(FilePath).GetInt("TotalScore"));
    }

    [Fact]
    public void TheWorldFlushesAFileStoreAtTheEndOfAFrameWithChanges()
    {
        var world = new World(new FileKeyValueStore(FilePath));
        world.Store.SetInt("TotalScore", 77);
        world.Step(0.02f);
        Assert.Equal(77, new FileKeyValueStore(FilePath).GetInt("TotalScore"));
    }
}
