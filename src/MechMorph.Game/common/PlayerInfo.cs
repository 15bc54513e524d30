using MechMorph.Engine.Core;
using MechMorph.Game.Player;

namespace MechMorph.Game.Common;

/// <summary>One playable character of the match manager's list, in shop order.</summary>
public class PlayerInfo
{
    /// <summary>The character template spawned for a match.</summary>
    public Template<PlayerManagment>? player;
    /// <summary>On-screen controls used while the robot form is active.</summary>
    public SceneObject? playerRobotControls;
    /// <summary>On-screen controls used while the croc form is active.</summary>
    public SceneObject? playerOtherControls;
}
