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
}
