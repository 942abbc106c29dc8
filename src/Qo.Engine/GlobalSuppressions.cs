using System.Diagnostics.CodeAnalysis;

// Fields the disposal analysers flag that hold nothing a collection does not free, and that other threads may still read.
[assembly: SuppressMessage("Design", "CA1001", Scope = "type", Target = "~T:Qo.Engine.Bundles.MeshCodec.Writer", Justification = "Its memory stream lives for one call and holds only managed memory.")]
[assembly: SuppressMessage("Design", "CA1001", Scope = "type", Target = "~T:Qo.Engine.BackgroundWorkHandle", Justification = "The worker may still read the token after its owner ends the work; a token source without timers holds no handle.")]
[assembly: SuppressMessage("Design", "CA1001", Scope = "type", Target = "~T:Qo.Engine.Video.FfmpegVideoDecoder.Session", Justification = "The decoding thread may still read the token and the queue after End; neither holds a handle.")]
