/*
 * Gives pop-ups their show and hide steps and raises events, first to the instance's listeners and
 * then to the static ones; subclasses that replace Show or Hide call the Send methods themselves.
 */
using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>A view that is shown and hidden with events for itself and for every pop-up at once.</summary>
public class UIPopup : Component
{
    public delegate void UIPopupAction(UIPopup popup);

    public event UIPopupAction? OnViewShow;
    public event UIPopupAction? OnViewHide;
    /// <summary>
    /// Show and Hide here do not raise this; it needs a call to SendWillHideEvent.
    /// </summary>
    public event UIPopupAction? OnViewWillHide;
    public static event UIPopupAction? OnViewShowStatic;
    public static event UIPopupAction? OnViewHideStatic;

    public virtual void Show()
    {
        SendShowEvent();
        gameObject.SetActive(true);
    }

    public virtual void Hide()
    {
        // Sent before deactivation, so listeners still find the object active.
        SendHideEvent();
        gameObject.SetActive(false);
    }

    public void SendShowEvent()
    {
        OnViewShow?.Invoke(this);
        OnViewShowStatic?.Invoke(this);
    }

    public void SendHideEvent()
    {
        OnViewHide?.Invoke(this);
        OnViewHideStatic?.Invoke(this);
    }

    public void SendWillHideEvent() => OnViewWillHide?.Invoke(this);

    /// <summary>
    /// Static events keep their listeners beyond any single pop-up until they are cleared here.
    /// </summary>
    internal static void ResetStatics()
    {
        OnViewShowStatic = null;
        OnViewHideStatic = null;
    }
}
