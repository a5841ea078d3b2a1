namespace Velzo.Game.Tests.Foundation;

/// <summary>A gameplay random that hands out a fixed list of [0, 1) draws, round and round.</summary>
internal sealed class ScriptedRandom(params float[] draws) : IRandom
{
    public int Draws { get; private set; }

    public float Value => Next();

    public float Value01Exclusive => Next();

    public void InitState(int seed) => Draws = 0;

    public uint NextUInt() => (uint)(Next() * uint.MaxValue);

    public int Range(int min, int max) => max <= min ? min : Math.Min(max - 1, min + (int)(Next() * (max - min)));

    public float Range(float min, float max) => min + ((max - min) * Next());

    private float Next() => draws[Draws++ % draws.Length];
}
