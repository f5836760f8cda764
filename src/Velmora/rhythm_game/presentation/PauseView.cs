using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>The pause view: its panel holds the buttons; the game view shows and hides it.</summary>
public sealed class PauseView : Component { }
