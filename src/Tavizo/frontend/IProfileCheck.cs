namespace Tavizo.Frontend;

/// <summary>The profile check after a Google sign-in from the forms: it tells a new player from a
/// returning one and reports through <c>ProcessIDChanger</c> of the account service (1 new, 2 returning).</summary>
public interface IProfileCheck
{
    void WriteAndCheck(string playerID);
}
