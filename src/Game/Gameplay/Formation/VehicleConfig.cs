namespace ConvoyRush.Game.Gameplay.Formation;

/// <summary>One vehicle of the column: the templates of its three kinds of segment and its live segments.</summary>
internal sealed class VehicleConfig
{
    public VehicleTypes Type { get; set; }

    /// <summary>Template names of the front cap, the middle segment and the back cap.</summary>
    public string FrontTemplate { get; set; } = "";
    public string MiddleTemplate { get; set; } = "";
    public string BackTemplate { get; set; } = "";

    /// <summary>Spacing given to every segment made from these templates; null keeps the template's own.</summary>
    public float? OffsetBack { get; set; }
    public float? OffsetFront { get; set; }

    public VehiclePartBehaviour? CurrentFront { get; set; }
    public VehiclePartBehaviour? CurrentBack { get; set; }

    /// <summary>Live middle segments, from the back cap to the front cap.</summary>
    public List<VehiclePartBehaviour> CurrentMiddles { get; set; } = [];

    /// <summary>Middle segments built ahead with the level, switched off and never yet woken; taken before building new ones.</summary>
    internal Stack<VehiclePartBehaviour> SpareMiddles { get; } = new();

    /// <summary>Gives a segment made from this vehicle's templates the configured spacing.</summary>
    public void ApplyOffsets(VehiclePartBehaviour part)
    {
        if (OffsetBack is { } back)
            part.OffsetBack = back;
        if (OffsetFront is { } front)
            part.OffsetFront = front;
    }
}
