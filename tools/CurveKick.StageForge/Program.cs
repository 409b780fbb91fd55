/*
 * Passes the arguments and console streams to Forge.Run, whose result becomes the exit code.
 */
using CurveKick.StageForge;

return Forge.Run(args, Console.Out, Console.Error);
