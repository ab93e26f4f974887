/*
 * Gives the states of an operation fixed numbers, with None as default.
 */
namespace Tarnwick.Platform.Assets;

public enum OperationStatus
{
    None = 0,
    Processing = 1,
    Succeeded = 2,
    Failed = 3,
}
