/*
 * Passes the arguments to the forge and exits with its result.
 */
using CurveKick.SoundForge;

return Forge.Run(args, Console.Out, Console.Error);
