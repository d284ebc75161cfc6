namespace Lastlight.ContentGen;

/// <summary>Small deterministic generator seeded from a name, so every picture and sound is the
/// same on every run and every machine (System.Random's sequence is not promised across versions).</summary>
public sealed class Rng
{
    private ulong state;

    public Rng(string seed)
    {
        ulong h = 14695981039346656037UL;
        foreach (char ch in seed) { h ^= ch; h *= 1099511628211UL; }
        state = h == 0 ? 0x9E3779B97F4A7C15UL : h;
        for (int i = 0; i < 4; i++) Next();
    }

    public ulong Next()
    {
        // xorshift64*
        state ^= state >> 12; state ^= state << 25; state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    public float Float() => (Next() >> 40) / (float)(1UL << 24);
    public float Range(float min, float max) => min + (max - min) * Float();
    public int Int(int maxExclusive) => maxExclusive <= 0 ? 0 : (int)((Next() >> 33) % (ulong)maxExclusive);
    public bool Chance(float p) => Float() < p;
    public T Pick<T>(IReadOnlyList<T> items) => items[Int(items.Count)];
}
