/*
 * Carries the four decoded fields of a connect request, unchecked.
 */
namespace Vantor.Rooms.Protocol;

internal readonly record struct ConnectRequest(ushort Protocol, string AppId, string GameVersion, string NickName);
