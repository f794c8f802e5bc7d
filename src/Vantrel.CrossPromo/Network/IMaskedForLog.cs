namespace Vantrel.CrossPromo;

/// <summary>A request body that carries an identifier of the player's device: log lines show this form of it.</summary>
internal interface IMaskedForLog
{
    object MaskedForLog();
}
