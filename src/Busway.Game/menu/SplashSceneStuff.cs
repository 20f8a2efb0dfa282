using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Game.Menu;

/// <summary>
/// The consent splash of the launch scene. On the very first start it asks the player to
/// accept the privacy policy and the terms; the first acceptance leads into the tutorial, every
/// later start goes straight to the main menu, and rejecting quits without saving anything.
/// The same object carries the <see cref="LoadingScreenManager"/> both scene changes go through.
/// </summary>
public sealed class SplashSceneStuff : Behaviour
{
    public bool policyAccepted;
    public bool termsAccepted;

    /// <summary>The consent panel.</summary>
    public GameObject? PrivacyPanel;

    /// <summary>The accept control; usable once both the policy and the terms are accepted.</summary>
    public Button? AcceptButton;

    /// <summary>The terms acceptance control.</summary>
    public Button? termsButton;

    /// <summary>The policy acceptance control (it works like the terms control).</summary>
    public Button? policyButton;

    /// <summary>What an acceptance control shows once accepted.</summary>
    public TextureData? acceptedSprite;

    private bool _leaving;

    protected override void OnStart()
    {
        if (Prefs.GetInt(SavedKeys.PolicyAccepted) != 0)
        {
            _leaving = true;
            Loader()?.LoadLevelString(SceneNames.MainMenu);
            return;
        }
        PrivacyPanel.Show(true);
    }

    /// <summary>The terms control: accepted once, and the control then stays locked.</summary>
    public void OnTermsAccepted()
    {
        if (termsButton is not null) termsButton.Picture = acceptedSprite;
        termsAccepted = !termsAccepted;
        BothAccepted();
        if (termsButton is not null) termsButton.Interactable = false;
    }

    /// <summary>The policy control: like the terms control, for the privacy policy.</summary>
    public void OnPolicyChecked()
    {
        if (policyButton is not null) policyButton.Picture = acceptedSprite;
        policyAccepted = true;
        BothAccepted();
        if (policyButton is not null) policyButton.Interactable = false;
    }

    /// <summary>Makes the accept control usable once the policy and the terms are both accepted.</summary>
    public void BothAccepted()
    {
        if (policyAccepted && termsAccepted && AcceptButton is not null) AcceptButton.Interactable = true;
    }

    /// <summary>The control that carries the policy link: opens it, and changes no flag.</summary>
    public void OnPolicyAccepted(string link) => MenuServices.OpenLink(World, link);

    /// <summary>The accept control: on into the tutorial, remembering the acceptance. Acts once.</summary>
    public void OnPolicyAccept()
    {
        if (_leaving) return;
        _leaving = true;
        if (AcceptButton is not null) AcceptButton.Interactable = false;
        Loader()?.LoadLevelString(SceneNames.Tutorial);
        Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
    }

    /// <summary>The reject control: quits; nothing is saved, so the next start asks again.</summary>
    public void OnPolicyReject() => World.Quit();

    private LoadingScreenManager? Loader()
    {
        var loader = GameObject.GetBehaviour<LoadingScreenManager>();
        if (loader is null) Log.Write("The splash has no loading screen manager; the next scene cannot be loaded");
        return loader;
    }
}
