namespace Whirlblade.Wire;

/// <summary><c>POST /v1/players</c>: <c>{"name": "..."}</c>.</summary>
public sealed record SignUp(string Name);
