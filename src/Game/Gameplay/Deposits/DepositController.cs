/*
 * Finds the level's deposits once, in OnAwake, and recounts their parts on each query instead of
 * being told of changes. Both VehicleCount overloads call UpdateData first, so their answers
 * include parts added since the last call.
 */
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Game.Gameplay.Deposits;

/// <summary>Sums the parts held in all deposits of the level, per vehicle type.</summary>
internal sealed class DepositController : SingletonBehaviour<DepositController>
{
    private readonly List<DepositBehaviour> _behaviours = [];
    private readonly List<DepositData> _depositData = [];

    protected override void OnAwake()
    {
        _behaviours.Clear();
        // The list is a snapshot: a deposit created after this point is not counted.
        _behaviours.AddRange(World.FindObjectsOfType<DepositBehaviour>());
        _depositData.Clear();
        foreach (var type in Enum.GetValues<VehicleTypes>())
            _depositData.Add(new DepositData(type));
    }

    private void UpdateData()
    {
        // The records are reused between queries, so they must be zeroed first; otherwise a total
        // of 5 would read 10 on the second call.
        foreach (var data in _depositData)
            data.Count = 0;
        foreach (var behaviour in _behaviours)
        {
            foreach (var held in behaviour.DepositData)
            {
                foreach (var total in _depositData)
                {
                    if (total.Type == held.Type)
                        total.Count += held.Count;
                }
            }
        }
    }

    /// <summary>Parts of <paramref name="type"/> held in all deposits.</summary>
    public int VehicleCount(VehicleTypes type)
    {
        UpdateData();
        foreach (var data in _depositData)
        {
            if (data.Type == type)
                return data.Count;
        }
        // Reached when no record matches, as for a value outside the enum.
        return 0;
    }

    /// <summary>Parts of every type held in all deposits.</summary>
    public int VehicleCount()
    {
        UpdateData();
        var sum = 0;
        foreach (var data in _depositData)
            sum += data.Count;
        return sum;
    }
}
