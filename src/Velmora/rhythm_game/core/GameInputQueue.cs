namespace Velmora.GuitarGame.Game;

/// <summary>
/// The inputs gathered since the last game step. The lane buttons, the keys and the autoplayer only add
/// to it; the game step takes them out in time order and hands them to the judgement.
/// </summary>
public sealed class GameInputQueue
{
    readonly List<GameInput> inputs = new(32);

    public int Count => inputs.Count;

    public GameInput this[int index] => inputs[index];

    public void Add(in GameInput input)
    {
        // Kept in time order as they come; an earlier one is slid back past the later ones (few, if any).
        int i = inputs.Count;
        inputs.Add(input);
        while (i > 0 && inputs[i - 1].time > input.time)
        {
            inputs[i] = inputs[i - 1];
            i--;
        }
        inputs[i] = input;
    }

    public void Add(double time, int lane, bool down) => Add(new GameInput(time, lane, down));

    public void Clear() => inputs.Clear();
}
