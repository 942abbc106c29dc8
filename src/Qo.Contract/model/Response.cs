/*
 * Three integer scores; as a struct it is never null, and JSON null reads as zeros.
 */
namespace Qo.Model;

public struct Response
{
    public int eye_opening;
    public int verbal;
    public int motor;
}
