using System.Runtime.CompilerServices;
using Vesk.Platform;

namespace Vesk.Common;

/// <summary>
/// A value that is process-wide for the game: one slot per running game, so that games run side by
/// side in one process (tests) never see each other's objects. Outside a game there is one shared slot.
/// </summary>
internal sealed class PerGame<T> where T : class
{
    private sealed class Slot
    {
        public T? Value;
    }

    private readonly ConditionalWeakTable<GameRuntime, Slot> slots = new();
    private readonly Slot outsideGame = new();

    private Slot Current => GameRuntime.Current is { } game ? slots.GetOrCreateValue(game) : outsideGame;

    public T? Value
    {
        get => Current.Value;
        set => Current.Value = value;
    }

    public T GetOrCreate(Func<T> create) => Current.Value ??= create();
}
