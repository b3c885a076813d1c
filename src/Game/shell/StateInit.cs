using System.Collections;
using Canvasbeat.Engine;
using Quorvel.Tessaro.Core;

namespace Quorvel.Framework;

/// <summary>The boot state: loads the player's skin, then goes home (or to the tutorial) at the end of the frame.</summary>
public class StateInit : SceneBaseState
{
    public override void Enter(StateIntentData? i)
    {
        var userData = Bootstrap.GetService<IUserData>();
        var skin = userData?.Skin ?? UserData.DefaultSkin;
        var skins = Bootstrap.GetService<SkinManager>();
        // A name no skin answers to (a newer version's, an edited file's) would leave every screen without its view.
        if (skins != null && !skins.LoadTemplate(skin) && skins.LoadTemplate(UserData.DefaultSkin))
            Debug.LogWarning($"The skin \"{Canvasbeat.Content.Printable.Cut(skin, 40)}\" is unknown; showing {UserData.DefaultSkin}");
        base.Enter(i);
        StartCoroutine(LazyInit());
    }

    protected virtual IEnumerator LazyInit()
    {
        yield return new WaitForEndOfFrame();
        var userData = Bootstrap.GetService<IUserData>();
        if (userData == null || userData.IsCompletedTutorial()) StateMachine?.ChangeState<StateHome>(null);
        else StateMachine?.ChangeState<StateTutorial>(null);
    }
}
