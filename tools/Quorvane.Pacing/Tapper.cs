// The scripted player taps with the engine's player's hand: a finger down and up through the
// engine's touch input at a button's screen point, so that the interface's own ray cast decides
// what is hit (see PlayerHand).
global using Quorvane.Engine.Hosting;
global using Tapper = Quorvane.Engine.Hosting.PlayerHand;
