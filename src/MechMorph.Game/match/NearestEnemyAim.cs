using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Input.Scripting;
using MechMorph.Game.Bot;
using MechMorph.Game.Common;

namespace MechMorph.Game.Match;

/// <summary>
/// Aims the player's active form at the nearest living soldier with the bot's aiming, and can walk
/// it in with the bot's pilot (round buildings, over the level's walkable ground). It turns and walks
/// through the scripted input feed, as a player's stick would. For input scripts and match tests.
/// </summary>
public sealed class NearestEnemyAim
{
    private readonly BotSenses senses = new();
    private readonly BotPilot pilot = new();

    /// <summary>The soldier faced this frame, or null when there is no form or no living soldier.</summary>
    public SceneObject? Face(GameRuntime runtime)
    {
        var form = ActiveForm();
        var input = runtime.Input().Script;
        if (form == null) return null;
        senses.Refresh(runtime);
        var target = senses.Nearest(form.Position);
        if (target == null) input.SetAxis(InputNames.TurnPad, 0f);
        else BotAim.Face(runtime, input, form, target.Transform.Position);
        return target?.Object;
    }

    /// <summary>
    /// Faces the nearest living soldier and walks in while it is farther than <paramref name="closeIn"/>
    /// units or out of sight; stands when close or when no soldier is left.
    /// </summary>
    public SceneObject? Approach(GameRuntime runtime, float closeIn)
    {
        var form = ActiveForm();
        var input = runtime.Input().Script;
        senses.Refresh(runtime);
        var target = form == null ? null : senses.Nearest(form.Position);
        if (form == null || target == null)
        {
            input.SetAxis(InputNames.Vertical, 0f);
            input.SetAxis(InputNames.TurnPad, 0f);
            return null;
        }
        pilot.Use(LevelGround.Active(runtime));
        var at = target.Transform.Position;
        bool inSight = BotSenses.InSight(runtime, form.Position, at);
        pilot.Steer(runtime, input, form, at, inSight ? closeIn : BotPilot.ArriveOutOfSight);
        if (inSight) BotAim.Face(runtime, input, form, at); // shoot while walking in
        return target.Object;
    }

    private static Transform? ActiveForm()
    {
        var gm = GameManager.instance;
        return gm.Exists() && gm!.activePlayer.Exists() ? gm.activePlayer!.Transform : null;
    }
}

/// <summary>Lets input scripts' `aim nearest` lines steer the player's form at the nearest soldier.</summary>
public sealed class NearestEnemyScriptAim(GameRuntime runtime) : IScriptAim
{
    private readonly NearestEnemyAim aim = new();

    public void Face() => aim.Face(runtime);
    public void Approach(float closeIn) => aim.Approach(runtime, closeIn);
}
