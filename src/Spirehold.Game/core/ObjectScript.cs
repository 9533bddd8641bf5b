using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>A room object: the hero, an enemy, an item or a target.</summary>
public partial class ObjectScript : Component
{
    /// <summary>The record this object was set up from (a reference into the level).</summary>
    public ObjectData? objectData;
}
