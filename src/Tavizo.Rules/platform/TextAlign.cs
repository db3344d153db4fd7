/*
 * Chooses a ScreenText's horizontal placement, which starts as Center, not the zero value Left.
 */
namespace Tavizo.Platform;

public enum TextAlign { Left, Center, Right }
