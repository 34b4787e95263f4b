// Runs the app with the command-line arguments; its result becomes the exit code.
return Tallora.Merchant.Shell.MerchantApp.Run(args);
