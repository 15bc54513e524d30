using System.Globalization;

namespace MechMorph.Engine.Services.Ads;

/// <summary>How the simulated networks behave: whether loads succeed, how long they take, how long an ad runs.</summary>
public sealed record AdFill
{
    /// <summary>Chance (0..1) that a load succeeds.</summary>
    public double FillRate { get; init; } = 1;
    /// <summary>Real seconds a load takes.</summary>
    public float LoadSeconds { get; init; } = 0.5f;
    /// <summary>Real seconds an ad runs before it can be closed (and a rewarded one pays).</summary>
    public float AdSeconds { get; init; } = 5f;
    /// <summary>Chance (0..1) that a show fails after it starts (the flaky mode).</summary>
    public double ShowFailureRate { get; init; }

    public static AdFill Always { get; } = new();
    public static AdFill Never { get; } = new() { FillRate = 0 };
    public static AdFill Flaky { get; } = new() { FillRate = 0.5, LoadSeconds = 2f, ShowFailureRate = 0.25 };

    public static AdFill Named(string mode) => mode.ToLower(CultureInfo.InvariantCulture) switch
    {
        "never" => Never,
        "flaky" => Flaky,
        _ => Always,
    };
}
