namespace Tavizo.Backend.Accounts;

/// <summary>A reset code to send: the address it goes to and the code in the clear, which exists
/// only here and in the message; the store keeps its hash.</summary>
public sealed record ResetRequest(string Recipient, string Code)
{
    public override string ToString() => $"a reset code for {Recipient}";
}
