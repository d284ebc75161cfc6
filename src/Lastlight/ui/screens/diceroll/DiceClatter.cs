using Lastlight.Platform.Physics;

namespace Lastlight.Ui.Screens.DiceRoll;

/// <summary>
/// Turns the impacts of the physical dice into the clatter heard on the dice roll screen: a knock
/// on the felt, a clack on a wall, a click of die on die. Each sound's volume and variant follow
/// the impact's speed. The rocking of dice coming to rest is not heard, one die sounds at most
/// once per <see cref="DieGap"/>, and no more than <see cref="MaxVoices"/> sounds start within
/// <see cref="VoiceSeconds"/>: thirty dice landing together make a clatter, not a roar.
/// </summary>
public sealed class DiceClatter
{
    public const string Folder = "Sounds/Dice";

    /// <summary>The clips of each kind, from a soft touch to a hard blow.</summary>
    public static readonly IReadOnlyList<string> FeltClips = Clips("FELT", 4), WoodClips = Clips("WOOD", 3), ClickClips = Clips("CLICK", 3);

    /// <summary>Every clip the clatter may play (resource names, without ".wav").</summary>
    public static IEnumerable<string> AllClips => FeltClips.Concat(WoodClips).Concat(ClickClips);

    private readonly Action<string, float> _play;
    private readonly Func<double> _now;
    private readonly Queue<double> _voices = new();
    private readonly Dictionary<(int thrower, int die), double> _lastOfDie = new();
    private readonly int[] _lastVariant = [-1, -1, -1];

    /// <param name="play">Plays a clip (resource name) at a volume from 0 to 1.</param>
    /// <param name="now">Clock in seconds.</param>
    public DiceClatter(Action<string, float> play, Func<double> now)
    {
        _play = play ?? throw new ArgumentNullException(nameof(play));
        _now = now ?? throw new ArgumentNullException(nameof(now));
    }

    /// <summary>Impacts slower than this (die edges per second) are the rocking of dice coming to rest.</summary>
    public float MinSpeed { get; init; } = 1.5f;
    /// <summary>Impacts this fast or faster sound at full volume.</summary>
    public float LoudSpeed { get; init; } = 18f;
    /// <summary>Volume of the softest impact heard.</summary>
    public float MinVolume { get; init; } = 0.12f;
    /// <summary>Dice clicking on each other are small: they sound this much quieter than a landing.</summary>
    public float ClickVolume { get; init; } = 0.8f;
    /// <summary>Most sounds started within <see cref="VoiceSeconds"/>.</summary>
    public int MaxVoices { get; init; } = 4;
    /// <summary>How long a started sound counts against <see cref="MaxVoices"/> (about a clack's length).</summary>
    public double VoiceSeconds { get; init; } = 0.1;
    /// <summary>Shortest time between two sounds of the same die.</summary>
    public double DieGap { get; init; } = 0.08;

    /// <summary>Hears one impact of a die of thrower <paramref name="thrower"/>; plays a sound when the limits allow.</summary>
    public void OnImpact(int thrower, DieImpact impact)
    {
        if (!(impact.Speed >= MinSpeed)) return;
        var now = _now();
        while (_voices.Count > 0 && now - _voices.Peek() >= VoiceSeconds) _voices.Dequeue();
        if (_voices.Count >= MaxVoices) return;
        var clickOfTwo = impact.Surface == ImpactSurface.Die && impact.OtherDie >= 0;
        if (Recent(thrower, impact.Die, now) || (clickOfTwo && Recent(thrower, impact.OtherDie, now))) return;

        var loudness = Math.Clamp((impact.Speed - MinSpeed) / Math.Max(1e-3f, LoudSpeed - MinSpeed), 0f, 1f);
        // loudness is heard roughly as the square root of the energy: soft taps stay audible
        var volume = MinVolume + (1 - MinVolume) * MathF.Sqrt(loudness);
        if (impact.Surface == ImpactSurface.Die) volume *= ClickVolume;
        var clips = impact.Surface switch { ImpactSurface.Floor => FeltClips, ImpactSurface.Wall => WoodClips, _ => ClickClips };

        _lastOfDie[(thrower, impact.Die)] = now;
        if (clickOfTwo) _lastOfDie[(thrower, impact.OtherDie)] = now;
        _voices.Enqueue(now);
        _play(clips[Variant((int)impact.Surface, clips.Count, loudness)], volume);
    }

    private bool Recent(int thrower, int die, double now) =>
        _lastOfDie.TryGetValue((thrower, die), out var last) && now - last < DieGap;

    // The variant of the impact's strength; the one just played of this kind gives way to its
    // softer (or, for the softest, harder) neighbour, so a run of equal blows never repeats a clip.
    private int Variant(int kind, int count, float loudness)
    {
        var v = Math.Min(count - 1, (int)(loudness * count));
        if (v == _lastVariant[kind] && count > 1) v = v > 0 ? v - 1 : v + 1;
        _lastVariant[kind] = v;
        return v;
    }

    private static string[] Clips(string kind, int count) =>
        Enumerable.Range(1, count).Select(i => $"{Folder}/{kind}_{i}").ToArray();
}
