/*
 * Checks ServerAddressRule, which decides by address where requests may go. The configured server
 * must use https or be on this machine, while a tracking fetch may also use plain http to an
 * outside address but may not reach the local network.
 */
using System.Net;

namespace Vantrel.CrossPromo.Tests.Network;

public sealed class ServerAddressRuleTests
{
    [Theory]
    [InlineData("https://xp.example.com/api", true)]
    [InlineData("https://203.0.113.5", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.8.9.10", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://[::ffff:127.0.0.1]:5080", true)]
    [InlineData("http://203.0.113.5", false)]
    [InlineData("http://10.0.0.2:5080", false)]
    [InlineData("http://xp.example.com", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    public void A_server_is_https_or_on_this_machine(string address, bool allowed) =>
        Assert.Equal(allowed, ServerAddressRule.IsHttpsOrLoopback(new Uri(address)));

    [Theory]
    [InlineData("10.1.2.3", true)]
    [InlineData("172.16.0.1", true)]
    [InlineData("172.31.255.255", true)]
    [InlineData("172.32.0.1", false)]
    [InlineData("192.168.1.10", true)]
    [InlineData("169.254.169.254", true)]
    [InlineData("100.64.0.1", true)]
    [InlineData("100.128.0.1", false)]
    [InlineData("0.0.0.0", true)]
    [InlineData("203.0.113.5", false)]
    [InlineData("8.8.8.8", false)]
    [InlineData("::ffff:169.254.169.254", true)]
    [InlineData("fe80::1", true)]
    [InlineData("fd00::5", true)]
    [InlineData("::", true)]
    [InlineData("2001:db8::1", false)]
    public void Private_shared_and_link_local_ranges_count_as_the_local_network(string address, bool local) =>
        Assert.Equal(local, ServerAddressRule.IsLocalNetwork(IPAddress.Parse(address)));

    /// <summary>
    /// https does not lift the ban on a local target, and http does not bar an outside one.
    /// </summary>
    [Theory]
    [InlineData("http://169.254.169.254/latest/meta-data", false)]
    [InlineData("http://10.0.0.8/t", false)]
    [InlineData("https://[fe80::1]/t", false)]
    [InlineData("http://127.0.0.1:5080/t", true)]
    [InlineData("http://localhost:5080/t", true)]
    [InlineData("http://203.0.113.5/t", true)]
    public async Task A_tracking_fetch_may_reach_this_machine_or_the_outside_but_not_the_local_network(string address, bool allowed) =>
        Assert.Equal(allowed, await ServerAddressRule.IsAllowedTrackingTargetAsync(new Uri(address)));
}
