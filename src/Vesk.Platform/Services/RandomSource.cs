namespace Vesk.Platform.Services;

/// <summary>The one uniform generator the client uses for its own choices.</summary>
public interface IRandomSource
{
    /// <summary>An integer from 0 to <paramref name="n"/> − 1; 0 when n ≤ 1.</summary>
    int Next(int n);

    /// <summary>A number from 0 to 1.</summary>
    float NextFloat();
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random random;

    public SeededRandom(int? seed = null) => random = seed is int s ? new Random(s) : new Random();

    public int Next(int n) => n <= 1 ? 0 : random.Next(n);

    public float NextFloat() => random.NextSingle();
}

/// <summary>A test double that replays a fixed sequence of answers, cycling when it runs out.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<double> answers;

    public ScriptedRandom(params double[] answers) => this.answers = new Queue<double>(answers);

    public void Enqueue(double value) => answers.Enqueue(value);

    public int Next(int n)
    {
        if (n <= 1) return 0;
        var v = Take();
        return Math.Clamp((int)v, 0, n - 1);
    }

    public float NextFloat() => (float)Take();

    private double Take()
    {
        if (answers.Count == 0) return 0;
        var v = answers.Dequeue();
        answers.Enqueue(v);
        return v;
    }
}
