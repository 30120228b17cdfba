using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>Hands the drags over the skin store's pages to the store, which pages by them.</summary>
public sealed class StorePageSwipe : GameBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public StoreUIController? store;

    public void OnBeginDrag(PointerEventData eventData) => store?.OnPagesDrag(eventData.pressPosition, eventData.position);
    public void OnDrag(PointerEventData eventData) => store?.OnPagesDrag(eventData.pressPosition, eventData.position);
    public void OnEndDrag(PointerEventData eventData) => store?.OnPagesDragEnd(eventData.pressPosition, eventData.position);
}
