using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Studio.Navigation;

/// <summary>Binds the back key (Escape) to <see cref="Nav.HandleEscapeButton"/>; a scene that wants it adds this component.</summary>
public sealed class NavigationBackKey : Component
{
    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape))
            Nav.HandleEscapeButton();
    }
}
