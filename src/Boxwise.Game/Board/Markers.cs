using Boxwise.Platform;

namespace Boxwise.Game;

// Tags that other code finds by type; they carry no data and do nothing.
#pragma warning disable IDE1006, CS8981 // these names are the game's own

/// <summary>Marks a unit cell of a block.</summary>
public sealed class ColiderManager : Component { }

/// <summary>Marks a visible mesh of a button (the press look recolours it).</summary>
public sealed class ButtonMesh : Component { }

/// <summary>Marks an extension piece under a button.</summary>
public sealed class Extender : Component { }

/// <summary>Marks the lever handle under a lever button.</summary>
public sealed class Bolc : Component { }

/// <summary>Marks a visible piece of a line symbol.</summary>
public sealed class LineMesh : Component { }

/// <summary>Marks the root of a button look.</summary>
public sealed class Look : Component { }

/// <summary>Marks the persistent main camera object.</summary>
public sealed class MainCam : Component { }

/// <summary>Level-wide switch: click helpers are 1.5 times wider and taller.</summary>
public sealed class MakeBigButtonHelper : Component { }

/// <summary>Marks a rotation mask.</summary>
public sealed class MaskManager : Component { }

public sealed class End : Component { }
public sealed class isVisible : Component { }
public sealed class LinesManager : Component { }
public sealed class PlaneBlock : Component { }
public sealed class RealMesh : Component { }
public sealed class testtt : Component { }
public sealed class WallRotate : Component { }

public sealed class Route : Component
{
    public SceneObject? another;
}
