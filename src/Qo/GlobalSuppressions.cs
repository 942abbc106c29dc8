using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Design", "CA1001", Scope = "type", Target = "~T:Qo.QoWebView", Justification = "A component ends in OnDestroy; a fetch still running may read its cancellation token, which holds no handle.")]
[assembly: SuppressMessage("Reliability", "CA2000", Scope = "member", Target = "~M:Qo.Web.HttpRequest.Send", Justification = "The message is disposed when the send ends, whichever way it ends.")]
[assembly: SuppressMessage("Naming", "CA1708", Scope = "type", Target = "~T:Qo.Neuro.Pupil.PupilReflex", Justification = "The game-state enumeration and the field holding the state keep the names the screen is known by.")]
[assembly: SuppressMessage("Naming", "CA1708", Scope = "type", Target = "~T:Qo.Records.StatusListItem", Justification = "The row's callback type and its field keep the names the other screens and the records use (OnClick, onClick).")]
