namespace MechMorph.Game.Bot;

/// <summary>What the bot does when the match ends.</summary>
public enum BotOutcome
{
    /// <summary>Leave the outcome panel up.</summary>
    Stay,
    /// <summary>Go on: the next level after a win, the same level again after a loss.</summary>
    Continue,
    /// <summary>Ask the game to quit (headless runs).</summary>
    Quit,
}

/// <summary>How the bot plays.</summary>
public sealed class BotSettings
{
    /// <summary>Kick, whack and stomp in the robot form; sweep, flame and charge in the second form.</summary>
    public bool UseMelee { get; set; } = true;
    /// <summary>Morphs into the second form now and then, and back.</summary>
    public bool UseSecondForm { get; set; } = true;
    /// <summary>Walks over to coins lying about when no soldier is in sight.</summary>
    public bool CollectCoins { get; set; } = true;
    /// <summary>Takes the revive offer (and watches its advert) instead of declining it.</summary>
    public bool AcceptRevive { get; set; } = true;
    public BotOutcome AfterOutcome { get; set; } = BotOutcome.Stay;
    /// <summary>Largest turn-stick deflection, 0..1: below 1 the bot turns slower than it could.</summary>
    public float TurnDeflection { get; set; } = 1f;
    /// <summary>Seconds between two looks round for the nearest soldier and whether it is in sight.</summary>
    public float ReactionSeconds { get; set; } = 0.25f;

    /// <summary>Plays the way someone new to the game might: slow to turn and to react, guns only, no second form.</summary>
    public static BotSettings Novice() => new()
    {
        UseMelee = false, UseSecondForm = false, AcceptRevive = false, TurnDeflection = 0.35f, ReactionSeconds = 1f,
    };
}
