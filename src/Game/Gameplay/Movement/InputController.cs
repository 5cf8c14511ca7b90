using System.Numerics;
using ConvoyRush.Engine.Interface.Events;
using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Game.Gameplay.Movement;

// Local stand-in until the input controller lands in main; removed then.
public sealed class InputController : SingletonBehaviour<InputController>, IPointerDownHandler, IBeginDragHandler
{
    public static event Action<Vector2>? PointerDown;
    public static event Action<Vector3>? DragBegin;

    protected override void OnAwake()
    {
    }

    public void OnPointerDown(PointerEventData eventData) => PointerDown?.Invoke(eventData.PressPosition);

    public void OnBeginDrag(PointerEventData eventData) => DragBegin?.Invoke(new Vector3(eventData.PressPosition, 0f));

    internal static void ResetForTests()
    {
        PointerDown = null;
        DragBegin = null;
    }
}
