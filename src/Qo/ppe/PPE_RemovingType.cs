namespace Qo.PPE;

// Stored as 32-bit integers in the content files. SocketDrag has no behaviour in a removal step.
public enum PPE_RemovingType
{
    StartAction = 0,
    SocketDrag = 1,
    Drag = 2,
    ColiderClick = 3,
    Waste = 4,
}
