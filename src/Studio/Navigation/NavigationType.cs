namespace ConvoyRush.Studio.Navigation;

/// <summary>Where a popup request joins the waiting list: at the back (<see cref="Queue"/>) or at the front (<see cref="Stack"/>).</summary>
public enum NavigationType
{
    Queue = 0,
    Stack = 1,
}
