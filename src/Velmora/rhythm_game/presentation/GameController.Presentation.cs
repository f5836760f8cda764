namespace Velmora.GuitarGame.Game;

/// <summary>The session as the game's views see it: their buttons and the power-ups reach it through <see cref="IGameSession"/>.</summary>
public partial class GameController : IGameSession { }
