namespace MechMorph.Game.Common;

/// <summary>What a rewarded advertisement is being watched for. Stored as a 32-bit integer.</summary>
public enum RewardCategory
{
    UnlockCharacter = 0,
    Claim = 1,
    ChangeProfileName = 2,
    Revive = 3,
    None = 4,
}
