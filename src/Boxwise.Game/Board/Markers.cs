using Boxwise.Platform;

namespace Boxwise.Game.Board;

// Tags that other code finds by type; they carry no data and do nothing.

/// <summary>Marks a unit cell of a block.</summary>
public sealed class BlockCell : Component { }

/// <summary>Marks a visible mesh of a button (the press look recolours it).</summary>
public sealed class ButtonMesh : Component { }

/// <summary>Marks an extension piece under a button.</summary>
public sealed class Extender : Component { }

/// <summary>Marks the lever handle under a lever button.</summary>
public sealed class LeverHandleMarker : Component { }

/// <summary>Marks a visible piece of a line symbol.</summary>
public sealed class LineMesh : Component { }

/// <summary>Marks the root of a button look.</summary>
public sealed class Look : Component { }

/// <summary>Marks the persistent main camera object.</summary>
public sealed class MainCameraMarker : Component { }

/// <summary>Level-wide switch: click helpers are 1.5 times wider and taller.</summary>
public sealed class WideClickHelpers : Component { }

/// <summary>Marks a rotation mask.</summary>
public sealed class RotationMask : Component { }
