/*
 * Names four button colours, numbered from Green as 0 to Red as 3.
 */
namespace Tavizo.Content;

public enum ButtonColor { Green, Orange, Blue, Red }
