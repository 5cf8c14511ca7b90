using ConvoyRush.Engine.Interface;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Game.Screens.Common;

/// <summary>Tells the player that this version is too old; its button opens the store page and the popup stays.</summary>
public sealed class UpdateRequiredPopup : PopupView
{
    private Action? _okClicked;

    public Button? OkButton { get; set; }

    protected override void Awake() => OkButton?.OnClick.AddListener(_okClicked ??= OnOkButtonClicked);

    public void OnOkButtonClicked() => ZolGm.OpenStorePage();
}
