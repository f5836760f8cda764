/*
 * Names the kinds that a SerializedResource's type attribute can hold.
 */
namespace Velmora.Utils.Localization;

public enum ResourceTypes { String = 0, SpritePath = 1 }
