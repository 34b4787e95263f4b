namespace Tallora.Merchant.Qr;

/// <summary>The encoder's refusal of a text too long for the largest QR Code symbol at the level asked for.</summary>
public sealed class QrTooLongException(string message, Exception inner) : Exception(message, inner);
