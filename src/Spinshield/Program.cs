/*
 * Hands the process arguments to GameCommandLine and exits with its code.
 */
using Spinshield;

return GameCommandLine.Run(args);
