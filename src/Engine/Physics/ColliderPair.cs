namespace ConvoyRush.Engine.Physics;

internal readonly record struct ColliderPair(Collider A, Collider B)
{
    /// <summary>Identifies the pair regardless of order; changes when either collider is registered again.</summary>
    public long Key
    {
        get
        {
            var a = A.ContactId;
            var b = B.ContactId;
            return a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        }
    }
}
