using SmtpServer;
using SmtpServer.Net;

namespace Tallora.StoreServer.Mail;

/// <summary>Makes the submission service's listeners: bounded command lines and connections per client address.</summary>
internal sealed class GuardedListenerFactory(SubmissionOptions limits, Action<int> started) : IEndpointListenerFactory
{
    public IEndpointListener CreateListener(IEndpointDefinition endpointDefinition) =>
        new GuardedEndpointListener(endpointDefinition.Endpoint, limits, started);
}
