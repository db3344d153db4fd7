namespace Tavizo.Content;

/// <summary>The faces of the buttons; grey is a button that does nothing here, which looks unavailable.</summary>
public enum ButtonColor { Green, Orange, Blue, Red, Grey }
