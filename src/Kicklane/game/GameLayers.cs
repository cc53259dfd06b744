using Kicklane.Platform.Physics;
using Kicklane.Platform;

/// <summary>The game's physics layers, named in the running engine the first time the game asks for them.</summary>
public static class GameLayers
{
    /// <summary>Limp bodies of the dead.</summary>
    public static int Ragdoll => Runtime.Current.Layers.Register(Constants.LAYER_RAGDOLL);
}
