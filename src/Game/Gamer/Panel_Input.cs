using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The full-screen input panel: turns pointer events into a latched gesture and keeps the pointer's start
/// and current screen positions (pixels, y up).
/// </summary>
public sealed class Panel_Input : CUI, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEventBorrower
{
    public EInputType _InPutType;
    public Vector2 _FingerStartPoint;
    public Vector2 _FingerCurPoint;
    public bool isHaveFront;

    public EInputType InPutType => _InPutType;
    public Vector2 GetFingerStartPos => _FingerStartPoint;
    public Vector2 GetFingerCurPoint => _FingerCurPoint;

    public void OnPointerDown(PointerEventData eventData)
    {
        _FingerStartPoint = _FingerCurPoint = eventData.Position;
        _InPutType = EInputType.Down;
    }

    public void OnPointerUp(PointerEventData eventData) => _InPutType = EInputType.Up;

    public void OnBeginDrag(PointerEventData eventData) => _FingerStartPoint = _FingerCurPoint = eventData.Position;

    public void OnDrag(PointerEventData eventData) => DragStep(eventData.Position, eventData.Delta);

    /// <summary>One movement step of a drag: <paramref name="d"/> is the movement since the previous event.</summary>
    public void DragStep(Vector2 position, Vector2 d)
    {
        _FingerCurPoint = position;
        if (position.Y > _FingerStartPoint.Y + 20f)
        {
            if (d.X > 3f) _InPutType = EInputType.RightDrag;
            else if (d.X < -3f) _InPutType = EInputType.LeftDrag;
            else if (d.Y > 3f)
            {
                _InPutType = EInputType.FrotDrag;
                isHaveFront = true;
            }
            else if (d.Y < -6f) _InPutType = EInputType.BehindDrag;
            else _InPutType = EInputType.Down;
        }
        else if (isHaveFront)
        {
            _InPutType = EInputType.BehindDrag;
        }
    }

    public void OnEndDrag(PointerEventData eventData) => isHaveFront = false;

    public void OnPointerClick(PointerEventData eventData) { }
}
