using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Hosting;

namespace Tallora.Merchant.Shell;

public sealed partial class MerchantApp
{
    private static IUiHost CreateWindowHost(AppLog log) =>
        throw new NotSupportedException("The window host is not available yet; run with --headless.");
}
