namespace ConvoyRush.Studio.Stats;

/// <summary>A model that reports changes of its content, so a JSON-backed stat can follow it.</summary>
public interface IObservableModel
{
    event Action? PropertyChanged;
}
