namespace Velmora.Guitar;

/// <summary>A screen manager that the tutorial tells when it closes.</summary>
public interface ITutorialListener
{
    void OnTutorialClosed();
}
