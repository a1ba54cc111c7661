using System.Reflection;

namespace Vesk.Game;

/// <summary>The assembly holding the game's components, for registering them with the scene loader.</summary>
public static class GameAssembly
{
    public static Assembly Instance => typeof(GameAssembly).Assembly;
}
