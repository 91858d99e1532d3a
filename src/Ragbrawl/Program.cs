/*
 * Notes that main was reached, then runs the command; its result becomes the exit code.
 */
using Ragbrawl.Cli;

StartupTimes.MainReached();
return AppCommand.Run(args);
