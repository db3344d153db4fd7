namespace Tavizo.Platform;

/// <summary>A screen element to draw on the canvas: an image (sprite or plain colour) or a text.</summary>
public readonly record struct ScreenDraw(CanvasRect Rect, float Rotation, ScreenImage? Image, ScreenText? Text, float Scale, bool Pressed);
