using Tavizo.Backend.Accounts;

namespace Tavizo.Tests.Backend;

/// <summary>The two kinds of stored hash, checked without a store.</summary>
public class PasswordHashTests
{
    [Theory]
    [InlineData("$argon2id$v=19$m=64,t=1,p=2$AAAAAAAAAAAAAAAAAAAAAA$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("$argon2id$v=16$m=64,t=1,p=1$AAAAAAAAAAAAAAAAAAAAAA$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("$argon2id$v=19$m=99999999,t=1,p=1$AAAAAAAAAAAAAAAAAAAAAA$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("$argon2id$v=19$m=64,t=1,p=1$AAAA$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("$pbkdf2-sha256$i=0$AAAAAAAAAAAAAAAAAAAAAA$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("$pbkdf2-sha256$i=1000$not base64!$AAAA")]
    [InlineData("$md5$AAAA$AAAA$AAAA")]
    [InlineData("plain text")]
    [InlineData("")]
    public void A_stored_hash_of_an_unknown_kind_or_out_of_bounds_never_matches(string encoded) =>
        Assert.False(PasswordHasher.Matches("secret-1", new PasswordHash(encoded)));

    [Fact]
    public void The_two_kinds_check_their_own_passwords_only()
    {
        var cheap = new PasswordHasher(memoryKiB: 64, passes: 1);
        foreach (var hash in new[] { cheap.Hash("secret-1"), PasswordHasher.Pbkdf2Hash("secret-1", 1000) })
        {
            Assert.True(PasswordHasher.Matches("secret-1", hash));
            Assert.False(PasswordHasher.Matches("secret-2", hash));
            Assert.False(PasswordHasher.Matches("Secret-1", hash));
        }
        // Same password, new salt: never the same text.
        Assert.NotEqual(cheap.Hash("secret-1").Encoded, cheap.Hash("secret-1").Encoded);
    }
}
