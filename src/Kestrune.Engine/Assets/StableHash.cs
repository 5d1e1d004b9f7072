using SkiaSharp;

namespace Kestrune.Engine.Assets;

/// <summary>
/// A hash that is the same in every run and on every machine (string.GetHashCode is randomised per process),
/// so a generated picture or sound is the same for the same name every time.
/// </summary>
public static class StableHash
{
    public static uint Of(string text)
    {
        // FNV-1a over UTF-16 code units.
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return Mix(hash);
    }

    public static uint Of(string text, int salt) => Mix(Of(text) ^ (uint)salt * 0x9E3779B9u);

    /// <summary>A final avalanche so that names differing in one letter land far apart.</summary>
    public static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    /// <summary>A value in [0, 1) drawn from the hash.</summary>
    public static float Unit(uint hash) => (hash & 0xFFFFFF) / (float)0x1000000;

    /// <summary>A pleasant, saturated colour whose hue follows the hash.</summary>
    public static SKColor Hue(uint hash, float saturation = 0.55f, float value = 0.85f) =>
        SKColor.FromHsv(Unit(hash) * 360f, saturation * 100f, value * 100f);
}
