namespace Velmora.Guitar;

/// <summary>A drawn string whose line, and with it its touch geometry, can be moved up or down.</summary>
public interface IStringLine
{
    void ChangePositonY(float diff);
}
