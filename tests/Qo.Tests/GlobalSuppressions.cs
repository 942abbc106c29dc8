using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Design", "CA1001", Scope = "type", Target = "~T:Qo.Tests.Server.DevServerFixture", Justification = "xunit ends a fixture through IAsyncLifetime.DisposeAsync, which stops the host.")]
