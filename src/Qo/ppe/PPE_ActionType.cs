namespace Qo.PPE;

// Stored as 32-bit integers in the content files.
public enum PPE_ActionType
{
    SocketDrag = 0,
    Drag = 1,
    ColiderClick = 2,
}
