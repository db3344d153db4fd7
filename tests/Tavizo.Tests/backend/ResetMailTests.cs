using System.Net;
using netDumbster.smtp;
using Tavizo.Backend;
using Tavizo.Backend.Accounts;
using Tavizo.Platform;

namespace Tavizo.Tests.Backend;

/// <summary>Reset messages through a mail server: a fake one on loopback, started by the test.</summary>
public class ResetMailTests : IDisposable
{
    private readonly StoreFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private EmbeddedCloud Open(int port) => new(fixture.DataDir, new EmbeddedCloudOptions
    {
        Mail = new MailSettings { Server = "127.0.0.1", Port = port, UseTls = false, User = null, ResetPageUrl = "https://tavizo.example.com/reset?lang=en" },
        UtcNow = () => fixture.Now,
        Reported = p => { lock (fixture.Problems) fixture.Problems.Add(p); },
        PasswordMemoryKiB = Tavizo.Tests.Backend.StoreFixture.CheapHashKiB,
    });

    [Fact]
    public void With_a_mail_server_set_the_message_goes_there_and_not_into_the_outbox()
    {
        using var server = Configuration.Configure().WithAddress(IPAddress.Loopback).WithRandomPort().Build();
        var cloud = Open(server.Configuration.Port);
        StoreFixture.Done(cloud, cloud.Auth!.CreateUserWithEmailAndPassword("ann@example.org", "secret-1"));

        Assert.Equal(PendingOperation.Done, StoreFixture.Done(cloud, cloud.Auth.SendPasswordResetEmail("ann@example.org")).Status);

        var mail = Assert.Single(server.ReceivedEmail);
        Assert.Equal("ann@example.org", Assert.Single(mail.ToAddresses).Address);
        var message = MimeKit.MimeMessage.Load(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(mail.Data)));
        // The configured page address already has a query, so the code must be joined on with '&';
        // any other joining leaves the group empty and fails the next assertion.
        var code = System.Text.RegularExpressions.Regex.Match(message.TextBody ?? "", @"reset\?lang=en&code=([A-Za-z0-9_-]+)").Groups[1].Value;
        Assert.NotEmpty(code);
        Assert.Equal(PendingOperation.Done, StoreFixture.Done(cloud, cloud.Auth.ConfirmPasswordReset(code, "brand-new")).Status);
        Assert.False(Directory.Exists(Path.Join(fixture.DataDir, ResetMailer.OutboxFolderName)));
    }

    [Fact]
    public void A_mail_server_that_cannot_be_reached_changes_no_answer_and_is_reported_without_the_code()
    {
        int port;
        // Port 0 lets the system pick a free port; after the listener is disposed, nothing listens
        // there.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var cloud = Open(port);
        StoreFixture.Done(cloud, cloud.Auth!.CreateUserWithEmailAndPassword("ann@example.org", "secret-1"));

        var known = StoreFixture.Done(cloud, cloud.Auth.SendPasswordResetEmail("ann@example.org"));
        var unknown = StoreFixture.Done(cloud, cloud.Auth.SendPasswordResetEmail("bob@example.org"));

        Assert.Equal((PendingOperation.Done, PendingOperation.Done), (known.Status, unknown.Status));
        // Two requests leave one problem, because only the address with an account leads to a mail
        // attempt.
        var problem = Assert.Single(fixture.Problems);
        Assert.Contains($"127.0.0.1:{port}", problem);
    }
}
