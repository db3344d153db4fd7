namespace Tavizo.Platform;

/// <summary>A screen element to draw on the canvas: an image (sprite or plain colour), a text or a text input.</summary>
public readonly record struct ScreenDraw(CanvasRect Rect, float Rotation, ScreenImage? Image, ScreenText? Text, float Scale, bool Pressed, TextInput? Input = null);
