namespace Quorvane;

/// <summary>Marker of the game's own code module (type registration and templates look it up).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
