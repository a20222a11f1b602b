namespace KageCity.Platform.Navigation;

/// <summary>FNV-1a over 64 bits: the same input gives the same key in every process, so it can name cache files.</summary>
internal struct StableHash
{
    private const ulong Prime = 1099511628211UL;

    public StableHash() { }

    public ulong Value { get; private set; } = 14695981039346656037UL;

    public void Add(byte b) => Value = (Value ^ b) * Prime;

    public void Add(int v)
    {
        for (var i = 0; i < 4; i++) Add((byte)(v >> (8 * i)));
    }

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v == 0f ? 0f : v));

    public void Add(string s)
    {
        Add(s.Length);
        foreach (var c in s) Add((int)c);
    }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) Add(b);
    }
}
