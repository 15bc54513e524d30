using System.Collections;
using MechMorph.Engine.Core;

namespace MechMorph.Game.Match;

/// <summary>Shows the title screen for a while, then loads the menu.</summary>
public class Splash : Component
{
    /// <summary>Scene loaded after the wait.</summary>
    public string sceneToLoad = "MainMenu";
    /// <summary>Seconds of scaled time the splash stays.</summary>
    public float waitTime = 3f;

    protected override void OnStart() => StartSequence(WaitThenLoadLevel());

    public IEnumerator WaitThenLoadLevel()
    {
        yield return Wait.Seconds(waitTime);
        Runtime.Scenes.LoadAsync(sceneToLoad);
    }
}
